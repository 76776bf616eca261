using System.Numerics;
using Korvane.Game.Content;
using Korvane.Game.Content.Sounds;
using Korvane.Platform.Audio;
using Korvane.Platform.Input;
using Korvane.Platform.Objects;
using Korvane.Platform.Rendering;
using Korvane.Platform.Timing;

namespace Korvane.Game.Gallery;

/// <summary>
/// The model viewer: shows one template of <see cref="ContentGallery.Entries"/> at a time on the
/// turntable, framed by the orbiting camera, with its details in the panel. Its operations are bound
/// to the panel's buttons and their keys (Left/Right template, Up/Down category, Space next state,
/// Enter next sound, +/- zoom). Stepping destroys the previous clone, so one lives at a time.
/// </summary>
public sealed class TemplateGallery : Component
{
    public ContentShowcase? Showcase;

    public TemplateGalleryOrbit? Orbit;

    public TemplateGalleryPanel? Panel;

    /// <summary>The pedestal and floor, scaled with each model so every template stands on the same stage.</summary>
    public Transform? Stage;

    public Light? Sun;

    public RenderEnvironment? Environment;

    /// <summary>Plays the templates' sounds.</summary>
    public AudioSource? Voice;

    /// <summary>The template shown first.</summary>
    public int StartIndex;

    /// <summary>Seconds a finished one-shot effect rests before it plays again.</summary>
    public float EffectReplayDelay = 0.6f;

    public const float ZoomStep = 1.2f;

    /// <summary>The pedestal's radius in the stage's own units.</summary>
    public const float PedestalRadius = 3f;

    private static readonly Lazy<string[]> AllCategories = new(() => ContentGallery.Categories.ToArray());

    [NonCloned]
    private IReadOnlyList<string> _states = [];

    [NonCloned]
    private int _index = -1;

    [NonCloned]
    private int _stateCursor = -1;

    [NonCloned]
    private int _soundCursor = -1;

    [NonCloned]
    private float _goneFor;

    public int Index => _index;

    public ContentEntry? Current => _index >= 0 ? ContentGallery.Entries[_index] : null;

    public IReadOnlyList<string> Categories => AllCategories.Value;

    /// <summary>The animation state last played on the shown template (null until Space).</summary>
    public string? PlayingState => _stateCursor >= 0 && _stateCursor < _states.Count ? _states[_stateCursor] : null;

    /// <summary>The sound last played for the shown template (null until Enter).</summary>
    public string? LastSound => Current is { } e && _soundCursor >= 0 && _soundCursor < e.Sounds.Length ? e.Sounds[_soundCursor] : null;

    public int StatesPlayed { get; private set; }

    public int SoundsPlayed { get; private set; }

    public GameObject? Shown => Showcase?.Shown;

    protected override void Start() => ShowAt(StartIndex);

    public void Next() => ShowAt(_index + 1);

    public void Previous() => ShowAt(_index - 1);

    public void NextCategory() => ShowCategory(CategoryIndex() + 1);

    public void PreviousCategory() => ShowCategory(CategoryIndex() - 1);

    /// <summary>Shows the first template of the category at <paramref name="category"/> (wrapping).</summary>
    public void ShowCategory(int category)
    {
        string[] categories = AllCategories.Value;
        if (categories.Length == 0)
        {
            return;
        }

        string name = categories[Wrap(category, categories.Length)];
        var entries = ContentGallery.Entries;
        for (int i = 0; i < entries.Count; i++)
        {
            if (entries[i].Category == name)
            {
                ShowAt(i);
                return;
            }
        }
    }

    /// <summary>Shows the template at <paramref name="index"/> of the whole list (wrapping), replacing the one shown.</summary>
    public void ShowAt(int index)
    {
        var entries = ContentGallery.Entries;
        if (Showcase is null || entries.Count == 0)
        {
            return;
        }

        _index = Wrap(index, entries.Count);
        ContentEntry entry = entries[_index];
        Showcase.Show(entry.Name);
        _states = entry.States;
        _stateCursor = -1;
        _soundCursor = -1;
        _goneFor = 0f;
        Voice?.Stop();
        FitStage(Showcase.Shown!);
        ShowDetails(entry);
    }

    /// <summary>Plays the shown template's next animation state (a stateless effect plays again).</summary>
    public void PlayNextState()
    {
        if (Showcase is null || Current is not { } entry)
        {
            return;
        }

        if (_states.Count == 0)
        {
            if (entry.Category == ContentGallery.EffectsCategory)
            {
                Replay();
            }

            return;
        }

        _stateCursor = (_stateCursor + 1) % _states.Count;
        Showcase.Play(_states[_stateCursor]);
        StatesPlayed++;
        Panel?.ShowState(_states, _stateCursor);
    }

    /// <summary>Plays the shown template's next sound once.</summary>
    public void PlayNextSound()
    {
        if (Current is not { } entry || entry.Sounds.Length == 0)
        {
            return;
        }

        _soundCursor = (_soundCursor + 1) % entry.Sounds.Length;
        string sound = entry.Sounds[_soundCursor];
        if (GameSounds.Has(sound))
        {
            Voice?.PlayOneShot(GameSounds.Get(sound));
            SoundsPlayed++;
        }

        Panel?.ShowSound(entry.Sounds, _soundCursor);
    }

    public void ZoomIn() => SetZoom((Orbit?.Zoom ?? 1f) / ZoomStep);

    public void ZoomOut() => SetZoom((Orbit?.Zoom ?? 1f) * ZoomStep);

    public void SetZoom(float zoom)
    {
        if (Orbit is not null)
        {
            Orbit.Zoom = zoom;
        }
    }

    protected override void Update()
    {
        // The keypad's + and - zoom too; the bar's buttons own the main keys.
        if (Input.GetKeyDown(Key.KeypadAdd))
        {
            ZoomIn();
        }

        if (Input.GetKeyDown(Key.KeypadSubtract))
        {
            ZoomOut();
        }

        // One-shot effects destroy themselves when done: play them again after a short rest.
        if (_index >= 0 && Showcase is not null && !Showcase.Shown.Exists())
        {
            _goneFor += Time.DeltaTime;
            if (_goneFor >= EffectReplayDelay)
            {
                Replay();
            }
        }
    }

    private void Replay()
    {
        if (Showcase is null || Current is not { } entry)
        {
            return;
        }

        _goneFor = 0f;
        Showcase.Show(entry.Name);
    }

    private int CategoryIndex()
    {
        string? category = Current?.Category;
        return category is null ? 0 : Math.Max(0, Array.IndexOf(AllCategories.Value, category));
    }

    private void ShowDetails(ContentEntry entry)
    {
        var entries = ContentGallery.Entries;
        int inCategory = 0;
        int categorySize = 0;
        for (int i = 0; i < entries.Count; i++)
        {
            if (entries[i].Category == entry.Category)
            {
                inCategory += i < _index ? 1 : 0;
                categorySize++;
            }
        }

        Panel?.ShowEntry(entry, _states, _index, entries.Count, CategoryIndex(), inCategory, categorySize);
    }

    /// <summary>Sizes the stage to the model's footprint and frames both; shadows and fog follow the framing.</summary>
    private void FitStage(GameObject model)
    {
        Bounds b = ContentShowcase.MeasureModel(model);
        if (b.Extents == Vector3.Zero)
        {
            b = ParticleReach(model);
        }

        Vector3 min = b.Min;
        Vector3 max = b.Max;
        float footprint = MathF.Sqrt(MathF.Max(min.X * min.X, max.X * max.X) + MathF.Max(min.Z * min.Z, max.Z * max.Z));
        float scale = Math.Clamp(MathF.Max(footprint * 1.06f, b.Extents.Length() * 0.4f) / PedestalRadius, 0.08f, 12f);
        if (Stage is not null)
        {
            Stage.LocalScale = new Vector3(scale);
        }

        // Frame the turntable with the model, so small flat things sit on a pedestal seen whole.
        float rim = PedestalRadius * scale * 0.75f;
        float foot = -0.3f * scale;
        b = b.Encapsulate(new Vector3(-rim, foot, 0f)).Encapsulate(new Vector3(rim, foot, 0f))
            .Encapsulate(new Vector3(0f, foot, -rim)).Encapsulate(new Vector3(0f, foot, rim));
        Orbit?.Frame(b);
        float distance = Orbit?.FramingDistance(b) ?? (b.Extents.Length() * 3f);
        if (Sun is not null)
        {
            Sun.ShadowDistance = MathF.Max(6f, distance * 3f);
        }

        if (Environment is not null)
        {
            Environment.FogStart = distance * 2.2f;
            Environment.FogEnd = distance * 9f;
        }
    }

    /// <summary>The space an effect's particles fill (effects have no meshes), from their speed, life and size.</summary>
    private static Bounds ParticleReach(GameObject effect)
    {
        float reach = 0.5f;
        foreach (ParticleSystem p in effect.GetComponentsInChildren<ParticleSystem>(includeInactive: true))
        {
            float life = MathF.Max(p.StartLifetime, p.StartLifetimeMax);
            float speed = MathF.Max(p.StartSpeed, p.StartSpeedMax);
            reach = MathF.Max(reach, (speed * life * 0.45f) + MathF.Max(p.StartSize, p.EndSize) + p.EmitterRadius);
        }

        reach = MathF.Min(reach, 7f);
        return new Bounds(new Vector3(0f, reach * 0.45f, 0f), new Vector3(reach * 1.1f));
    }

    private static int Wrap(int i, int n) => ((i % n) + n) % n;
}
