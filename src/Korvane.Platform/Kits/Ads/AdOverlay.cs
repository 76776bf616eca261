/*
 * Puts a full-window ad on screen and keeps its timers and button in step with the time played.
 * Build tears down any earlier ad, draws the shade, the card and the words, then hands over to one
 * of two helpers that add the controls for the ad's kind. Refresh takes the elapsed seconds from
 * its caller and writes them into the art, labels and fills that Build stored in fields. Neither
 * method ends the ad: the button only asks the AdMediationSystem to close, and Destroy removes the
 * objects. Build must come before Refresh has any effect.
 */
using System.Numerics;
using Korvane.Platform.Input;
using Korvane.Platform.Objects;
using Korvane.Platform.Rendering;
using Korvane.Platform.Ui;

namespace Korvane.Platform.Kits.Ads;

/// <summary>
/// The objects of a full-window ad, on a canvas above everything else: a shade that takes every
/// press (so the game behind gets no clicks), the house ad, and the countdown with its skip or
/// close button. Rebuilt over the new scene when a scene switch happens under it.
/// </summary>
internal sealed class AdOverlay
{
    public const int SortingOrder = 32000;
    /// <summary>
    /// Skip names the interstitial's button and Close the rewarded video's, so only one of the two
    /// exists in a built overlay.
    /// </summary>
    public const string SkipButtonName = "AdSkipButton";
    public const string CloseButtonName = "AdCloseButton";

    /// <summary>
    /// May still refer to an object that has been destroyed, so it is tested with Exists before use
    /// instead of against null alone.
    /// </summary>
    private GameObject? _root;
    private HouseAdArt? _art;
    /// <summary>
    /// Set only for an interstitial. The ring, progress, hole, ring label and note fields are set
    /// only for a rewarded video, and the button and its label for both.
    /// </summary>
    private Text? _countdown;
    private Text? _buttonLabel;
    private Button? _button;
    private Image? _ring;
    private Image? _progress;
    private Text? _ringLabel;
    private Image? _ringHole;
    private Text? _note;
    /// <summary>
    /// Tells Refresh which set of control fields is filled; it must match the helper that Build
    /// ran.
    /// </summary>
    private AdKind _kind;
    private AdMediationOptions _options = new();
    private UiBuilder _ui = new(UiStyle.Default);

    public GameObject? Root => _root.Exists() ? _root : null;

    public void Build(AdKind kind, AdMediationOptions options, AdMediationSystem system)
    {
        // Clears the previous root first, so a second Build replaces the ad and does not stack
        // another canvas on it.
        Destroy();
        _kind = kind;
        _options = options;
        _ui = new UiBuilder(options.Style);
        bool video = kind == AdKind.RewardedVideo;
        GameObject root = UiBuilder.Canvas(video ? "AdRewardedVideo" : "AdInterstitial", SortingOrder, modal: true);
        _root = root;
        UiBuilder.Image(root, "AdShade", UiPlace.Fill(), _ui.Style.Backdrop.WithAlpha(0.94f), blocks: true);

        Image frame = UiBuilder.Image(root, "AdFrame", UiPlace.At(0.5f, 0.5f, 0f, 20f, 1000f, 562f), _ui.Style.PanelRim, radius: 18f);
        // The card takes presses as the shade does, since it lies over the shade's middle.
        frame.RaycastTarget = true;
        GameObject card = frame.GameObject;
        // The margin of 6 leaves the frame's rim colour showing as a border around the art.
        _art = UiBuilder.Node(card, "AdArt", UiPlace.Fill(6f)).AddComponent<HouseAdArt>(a => a.Style = video ? HouseAdStyle.Video : HouseAdStyle.Card);

        // HasWords looks at the title alone, so an empty title also leaves out the tagline and the
        // call to action, even if they have text.
        if (options.HouseAd.HasWords)
        {
            GameObject titleBlock = UiBuilder.Node(card, "AdTitleBlock", UiPlace.Pinned(new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(-40f, -40f), new Vector2(520f, 220f)));
            UiBuilder.Image(titleBlock, "AdTitlePlate", UiPlace.Fill(), _ui.Style.Backdrop.WithAlpha(0.8f), radius: 20f);
            Text title = _ui.Label(titleBlock, "AdTitle", UiPlace.Pinned(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -16f), new Vector2(480f, 100f)), options.HouseAd.Title, 88f, _ui.Style.Accent);
            title.Effect = TextEffect.Outline;
            title.EffectColor = _ui.Style.Backdrop;
            title.EffectDistance = 3f;
            // Starts 116 down, which is the title's offset of 16 plus its height of 100.
            _ui.Label(titleBlock, "AdTagline", UiPlace.Pinned(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -116f), new Vector2(480f, 40f)), options.HouseAd.Tagline, 28f, _ui.Style.Text);
            // An image with a label and no click handler attached here, unlike the skip and close
            // buttons.
            Image cta = UiBuilder.Image(titleBlock, "AdPlayNow", UiPlace.Pinned(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 16f), new Vector2(220f, 50f)), _ui.Style.Go, radius: 25f);
            _ui.Label(cta.GameObject, "Label", UiPlace.Fill(4f), options.HouseAd.CallToAction, 26f, _ui.Style.Text);
        }

        // Stands outside the words test, so the ad is marked as one even when it has no title. It
        // is added after the art in order to lie over it.
        Image badge = UiBuilder.Image(card, "AdBadge", UiPlace.Pinned(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(18f, -18f), new Vector2(54f, 30f)), _ui.Style.Accent, radius: 8f);
        _ui.Label(badge.GameObject, "Label", UiPlace.Fill(2f), "Ad", 20f, _ui.Style.Backdrop);

        if (video)
        {
            BuildVideoControls(root, card, system);
        }
        else
        {
            BuildInterstitialControls(root, system);
        }
    }

    /// <summary>Brings the countdowns and buttons up to date; allocates nothing.</summary>
    public void Refresh(float seconds, bool completed)
    {
        // After Destroy, or when the root went away with its scene, the other fields may hold
        // stale objects; returning here keeps them from being touched.
        if (!_root.Exists())
        {
            return;
        }

        if (_art is not null)
        {
            _art.Seconds = seconds;
        }

        if (_kind == AdKind.Interstitial)
        {
            float skipAfter = _options.InterstitialSkipAfterSeconds;
            // Reaching the limit exactly is enough, so a limit of zero makes the button usable
            // from the first refresh at 0 seconds.
            bool canSkip = seconds >= skipAfter;
            _button!.Interactable = canSkip;
            if (canSkip)
            {
                _buttonLabel!.SetText("Skip ad");
            }
            else
            {
                _buttonLabel!.SetText("Skip in ", SecondsLeft(skipAfter, seconds));
            }

            _countdown!.SetText("Closes in ", SecondsLeft(_options.InterstitialSeconds, seconds));
            return;
        }

        // The floor keeps a zero length from giving 0 / 0, which is not a number and would pass
        // through Clamp.
        float length = MathF.Max(0.001f, _options.RewardedVideoSeconds);
        float played = Math.Clamp(seconds / length, 0f, 1f);
        _progress!.FillAmount = played;
        // The ring empties as the bar fills: 3 seconds into 15 gives a bar of 0.2 and a ring of
        // 0.8. Completion fills the ring again as a solid frame for the check mark, whatever the
        // seconds say.
        _ring!.FillAmount = completed ? 1f : 1f - played;
        if (completed)
        {
            _ringLabel!.SetText("");
            // The icon and the colours set in this branch are not set back by the other one; they
            // last until Build makes new objects.
            _ringHole!.Icon = UiIcon.Check;
            _ring.Color = _ui.Style.Go;
            _note!.SetText("Reward earned!");
            _note.Color = _ui.Style.Accent;
            _buttonLabel!.SetText("Close");
        }
        else
        {
            _ringLabel!.SetText(SecondsLeft(length, seconds));
            _note!.SetText("Watch to the end to earn your reward");
        }
    }

    public void Destroy()
    {
        if (_root.Exists())
        {
            _root.Destroy();
        }

        _root = null;
        _art = null;
    }

    /// <summary>
    /// Rounds up, so 5 total with 3.2 played shows 2. The small subtraction stops float error from
    /// showing an extra second: 2.00001 left gives 2, not 3. Time past the end gives 0.
    /// </summary>
    private static int SecondsLeft(float total, float seconds) => Math.Max(0, (int)MathF.Ceiling(total - seconds - 1e-4f));

    private void BuildInterstitialControls(GameObject root, AdMediationSystem system)
    {
        _countdown = _ui.Label(root, "AdCountdown", UiPlace.Pinned(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(-120f, 30f), new Vector2(400f, 40f)), "Closes in 5", 24f, _ui.Style.MutedText, TextAlignment.MiddleLeft, FontWeight.Regular);
        // The text is only a first value, which Refresh replaces with one worked out from the
        // options.
        _button = _ui.Button(root, SkipButtonName, UiPlace.Pinned(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(380f, 24f), new Vector2(200f, 54f)), "Skip in 2", _ui.Style.Panel, Key.Escape, () => system.Close(force: false));
        // The label is a child of the button, and is kept so that Refresh need not search for it
        // each time.
        _buttonLabel = _button.GameObject.GetComponentInChildren<Text>();
    }

    private void BuildVideoControls(GameObject root, GameObject card, AdMediationSystem system)
    {
        // The width of 988 is the frame's 1000 less the art's margin of 6 on both sides.
        Image track = UiBuilder.Image(card, "AdProgressTrack", UiPlace.Pinned(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 6f), new Vector2(988f, 10f)), _ui.Style.Backdrop.WithAlpha(0.7f));
        _progress = UiBuilder.Image(track.GameObject, "AdProgress", UiPlace.Fill(), _ui.Style.Accent);
        _progress.FillMethod = FillMethod.Horizontal;
        _progress.FillAmount = 0f;

        // Begins at 86 to clear the ad badge, whose right edge is at 18 + 54 = 72.
        GameObject timer = UiBuilder.Node(card, "AdTimer", UiPlace.Pinned(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(86f, -12f), new Vector2(64f, 64f)));
        timer.AddComponent<Image>(i =>
        {
            i.Shape = ImageShape.Circle;
            i.Color = _ui.Style.Backdrop.WithAlpha(0.75f);
            i.RaycastTarget = false;
        });
        _ring = UiBuilder.Image(timer, "AdTimerRing", UiPlace.Fill(4f), _ui.Style.Accent.WithAlpha(0.85f));
        _ring.Shape = ImageShape.Circle;
        _ring.FillMethod = FillMethod.Radial;
        _ring.Origin = FillOrigin.Top;
        // A smaller disc added after the ring covers its middle, so the radial fill shows as a
        // band and not as a pie.
        _ringHole = UiBuilder.Image(timer, "AdTimerHole", UiPlace.Fill(10f), _ui.Style.Backdrop);
        _ringHole.Shape = ImageShape.Circle;
        _ringHole.IconColor = _ui.Style.Go;
        _ringHole.IconScale = 0.7f;
        _ringLabel = _ui.Label(timer, "AdTimerLabel", UiPlace.Fill(12f), "5", 26f, _ui.Style.Text);

        _note = _ui.Label(root, "AdRewardNote", UiPlace.Pinned(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(-120f, 30f), new Vector2(620f, 40f)), "Watch to the end to earn your reward", 24f, _ui.Style.MutedText, TextAlignment.MiddleLeft, FontWeight.Regular);
        _button = _ui.Button(root, CloseButtonName, UiPlace.Pinned(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(380f, 24f), new Vector2(200f, 54f)), "Close", _ui.Style.Panel, Key.Escape, () => system.Close(force: false));
        _buttonLabel = _button.GameObject.GetComponentInChildren<Text>();
    }
}
