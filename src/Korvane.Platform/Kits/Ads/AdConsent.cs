using System.Collections;
using System.Numerics;
using Korvane.Platform.Diagnostics;
using Korvane.Platform.Hosting;
using Korvane.Platform.Input;
using Korvane.Platform.Kits.Analytics;
using Korvane.Platform.Objects;
using Korvane.Platform.Scenes;
using Korvane.Platform.Settings;
using Korvane.Platform.Timing;
using Korvane.Platform.Ui;

namespace Korvane.Platform.Kits.Ads;

/// <summary>
/// The ad SDK's start-up step. On the first run it asks for consent (Accept with Enter, Decline with
/// Esc; the privacy policy and the terms open as paged text in the game). On an answer, or at once
/// on later runs after an acceptance, it initialises the analytics and the ad SDK, waits until the
/// SDK reports ready, asks it for a first interstitial and a first rewarded video, and loads the
/// scene with build index <see cref="nextScene"/>. Only an acceptance is remembered
/// (<see cref="ConsentKey"/> = 1), so a player who declined is asked again next time.
/// </summary>
public sealed class AdConsent : Component
{
    /// <summary>The kit's own stored setting: 1 once the player accepted.</summary>
    public const string ConsentKey = "korvane.ads.consent";

    public const int SortingOrder = 100;

    public int nextScene = 1;

    /// <summary>What the dialog says (the game gives its own).</summary>
    public ConsentWording wording = ConsentWording.Plain;

    /// <summary>The words on the SDK's own ads, handed to it when it starts.</summary>
    public HouseAd houseAd = HouseAd.None;

    /// <summary>The look of the dialog and of the SDK's ads, handed to it when it starts (the game gives its own).</summary>
    public UiStyle style = UiStyle.Default;

    /// <summary>Real seconds to wait for the SDK before moving on without the first ads.</summary>
    public float readyTimeoutSeconds = 5f;

    [NonCloned]
    private GameObject? _dialog;

    [NonCloned]
    private GameObject? _pagePanel;

    [NonCloned]
    private Text? _pageTitle;

    [NonCloned]
    private Text? _pageHeading;

    [NonCloned]
    private Text? _pageBody;

    [NonCloned]
    private Text? _pageNumber;

    [NonCloned]
    private Button? _previous;

    [NonCloned]
    private Button? _next;

    [NonCloned]
    private string[] _pages = [];

    private int _page;

    public enum Stage
    {
        Starting,
        Asking,
        ReadingPage,
        Finishing,
    }

    public Stage CurrentStage { get; private set; }

    /// <summary>Whether an earlier run's acceptance is stored.</summary>
    public static bool Remembered => StoredSettings.GetInt(ConsentKey) == 1;

    public int PageIndex => _page;

    public int PageCount => _pages.Length;

    public void Accept()
    {
        if (CurrentStage is Stage.Asking or Stage.ReadingPage)
        {
            StoredSettings.SetInt(ConsentKey, 1);
            StoredSettings.Save();
            Finish(consent: true);
        }
    }

    public void Decline()
    {
        if (CurrentStage is Stage.Asking or Stage.ReadingPage)
        {
            Finish(consent: false);
        }
    }

    public void ShowPrivacyPolicy() => OpenPages(wording.PrivacyTitle, wording.PrivacyPages);

    public void ShowTerms() => OpenPages(wording.TermsTitle, wording.TermsPages);

    public void NextPage() => ShowPage(_page + 1);

    public void PreviousPage() => ShowPage(_page - 1);

    public void ClosePage()
    {
        if (CurrentStage != Stage.ReadingPage)
        {
            return;
        }

        CurrentStage = Stage.Asking;
        _pagePanel?.SetActive(false);
        _dialog?.SetActive(true);
    }

    // The dialog is up as soon as the scene is live, so a script's first click finds it.
    protected override void Awake()
    {
        if (!Remembered)
        {
            BuildDialog();
            CurrentStage = Stage.Asking;
        }
    }

    protected override void Start()
    {
        if (CurrentStage == Stage.Starting)
        {
            Finish(consent: true);
        }
        else if (CurrentStage == Stage.Asking && Engine.Current.Unattended)
        {
            // Nobody is there to answer: go on as declined, which is not remembered.
            Log.Info("Consent: unattended run, nobody to ask; going on without consent.");
            Finish(consent: false);
        }
    }

    private void Finish(bool consent)
    {
        CurrentStage = Stage.Finishing;
        _dialog?.SetActive(false);
        _pagePanel?.SetActive(false);
        Log.Info($"Consent: {(consent ? "accepted" : "declined")}; analytics on, file '{GameAnalytics.FileName}' in the data folder.");
        AdMediation.Options.HouseAd = houseAd;
        AdMediation.Options.Style = style;
        AdMediation.Initialize(consent);
        StartSequence(MoveOn());
    }

    private IEnumerator MoveOn()
    {
        float waited = 0f;
        while (!AdMediation.IsReady && waited < readyTimeoutSeconds)
        {
            yield return null;
            waited += Time.RealDeltaTime;
        }

        if (AdMediation.IsReady)
        {
            AdMediation.LoadInterstitial();
            AdMediation.LoadRewardedVideo();
        }
        else
        {
            Log.Warn("Consent: the ad SDK did not report ready in time; going on without the first ads.");
        }

        SceneManager.LoadScene(nextScene);
    }

    private void OpenPages(string title, string[] pages)
    {
        if (CurrentStage is not (Stage.Asking or Stage.ReadingPage) || _pagePanel is null)
        {
            return;
        }

        CurrentStage = Stage.ReadingPage;
        _pages = pages;
        _pageTitle!.Text = title;
        _dialog?.SetActive(false);
        _pagePanel.SetActive(true);
        ShowPage(0);
    }

    private void ShowPage(int index)
    {
        if (CurrentStage != Stage.ReadingPage || _pages.Length == 0)
        {
            return;
        }

        _page = Math.Clamp(index, 0, _pages.Length - 1);
        // A page is its heading, a blank line, then its text.
        string page = _pages[_page];
        int split = page.IndexOf("\n\n", StringComparison.Ordinal);
        _pageHeading!.Text = split < 0 ? "" : page[..split];
        _pageBody!.Text = split < 0 ? page : page[(split + 2)..];
        Span<char> number = stackalloc char[16];
        int n = 0;
        (_page + 1).TryFormat(number, out int a);
        n += a;
        " / ".AsSpan().CopyTo(number[n..]);
        n += 3;
        _pages.Length.TryFormat(number[n..], out int b);
        _pageNumber!.SetText(number[..(n + b)]);
        _previous!.Interactable = _page > 0;
        _next!.Interactable = _page < _pages.Length - 1;
    }

    private void BuildDialog()
    {
        var ui = new UiBuilder(style);
        GameObject root = UiBuilder.Canvas("ConsentCanvas", SortingOrder);
        root.Transform.SetParent(Transform, worldPositionStays: false);
        UiBuilder.Node(root, "ConsentBackdrop", UiPlace.Fill()).AddComponent<HouseAdArt>(a => a.Style = HouseAdStyle.Card);
        UiBuilder.Image(root, "ConsentShade", UiPlace.Fill(), ui.Style.Backdrop.WithAlpha(0.62f), blocks: true);

        Image panel = UiBuilder.Image(root, "ConsentDialog", UiPlace.At(0.5f, 0.5f, 0f, 0f, 780f, 460f), ui.Style.Panel.WithAlpha(0.97f), radius: 22f, blocks: true);
        panel.OutlineColor = ui.Style.PanelRim;
        panel.OutlineWidth = 2f;
        _dialog = panel.GameObject;
        ui.Label(_dialog, "ConsentTitle", Top(0f, -28f, 700f, 56f), wording.Title, 42f, ui.Style.Accent);
        Text question = ui.Label(_dialog, "ConsentQuestion", Top(0f, -96f, 700f, 170f), wording.Question, 23f, ui.Style.Text, TextAlignment.UpperLeft, FontWeight.Regular);
        question.Wrap = true;
        question.MinSize = 14f;
        question.LineSpacing = 1.25f;
        ui.Button(_dialog, "PrivacyButton", Bottom(-180f, 112f, 300f, 48f), wording.PrivacyTitle, ui.Style.Backdrop, Key.None, ShowPrivacyPolicy, ui.Style.Link);
        ui.Button(_dialog, "TermsButton", Bottom(180f, 112f, 300f, 48f), wording.TermsTitle, ui.Style.Backdrop, Key.None, ShowTerms, ui.Style.Link);
        ui.Button(_dialog, "DeclineButton", Bottom(-180f, 32f, 300f, 60f), "Decline", ui.Style.PanelRim, Key.Escape, Decline);
        ui.Button(_dialog, "AcceptButton", Bottom(180f, 32f, 300f, 60f), "Accept", ui.Style.Go, Key.Enter, Accept);

        Image pages = UiBuilder.Image(root, "ConsentPages", UiPlace.At(0.5f, 0.5f, 0f, 0f, 900f, 560f), ui.Style.Panel.WithAlpha(0.98f), radius: 22f, blocks: true);
        pages.OutlineColor = ui.Style.PanelRim;
        pages.OutlineWidth = 2f;
        _pagePanel = pages.GameObject;
        _pageTitle = ui.Label(_pagePanel, "PageTitle", Top(0f, -26f, 820f, 54f), "", 38f, ui.Style.Accent);
        Image sheet = UiBuilder.Image(_pagePanel, "PageSheet", Top(0f, -96f, 820f, 330f), ui.Style.Backdrop.WithAlpha(0.7f), radius: 14f);
        _pageHeading = ui.Label(sheet.GameObject, "PageHeading", Top(0f, -20f, 776f, 40f), "", 28f, ui.Style.Link, TextAlignment.MiddleLeft);
        _pageBody = ui.Label(sheet.GameObject, "PageBody", Top(0f, -76f, 776f, 236f), "", 24f, ui.Style.Text, TextAlignment.UpperLeft, FontWeight.Regular);
        _pageBody.Wrap = true;
        _pageBody.MinSize = 14f;
        _pageBody.LineSpacing = 1.3f;
        _previous = ui.Button(_pagePanel, "PagePreviousButton", Bottom(-310f, 30f, 190f, 56f), "Previous", ui.Style.Backdrop, Key.Left, PreviousPage);
        _pageNumber = ui.Label(_pagePanel, "PageNumber", Bottom(-135f, 30f, 120f, 56f), "1 / 1", 24f, ui.Style.MutedText, TextAlignment.MiddleCenter, FontWeight.Regular);
        _next = ui.Button(_pagePanel, "PageNextButton", Bottom(40f, 30f, 190f, 56f), "Next", ui.Style.Backdrop, Key.Right, NextPage);
        ui.Button(_pagePanel, "PageBackButton", Bottom(300f, 30f, 210f, 56f), "Back", ui.Style.PanelRim, Key.Escape, ClosePage);
        _pagePanel.SetActive(false);
    }

    private static UiPlace Top(float x, float y, float w, float h) => UiPlace.Pinned(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(x, y), new Vector2(w, h));

    private static UiPlace Bottom(float x, float y, float w, float h) => UiPlace.Pinned(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(x, y), new Vector2(w, h));
}
