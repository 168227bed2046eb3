using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Logging;
using Engine.SceneData;
using Engine.Scenes;
using Engine.Timing;
using Game.Core;

namespace Game.Level;

/// <summary>
/// Serves the endless levels: the player's run (<see cref="PlayEndless"/>: level <see cref="EndlessProgress.Next"/>
/// of <see cref="EndlessProgress.Seed"/>, the next one after each win, the same one again after a fail) and the
/// day's level (<see cref="PlayDaily"/>: place <see cref="DailyPlace"/> of the day's seed, the date read from
/// <see cref="today"/> at entry). Levels come from <see cref="levels"/>; while one is served, the one after it is
/// prepared, so it is usually ready when the player goes on. A level not yet ready shows the "preparing" screen
/// (<see cref="PreparingTemplate"/>, a spinner over the scene, which keeps running) and loads on the first frame it
/// is, unless the player cancels the wait. A winning endless level moves only <see cref="EndlessProgress"/>. A designed level served in place of one
/// that could not be made is said softly on screen for a few seconds. Made on first use, in the persistent scene.
/// </summary>
public sealed class EndlessRunner : Behaviour
{
    public const string PreparingTemplate = "Templates/Hud/Preparing.template.json";
    /// <summary>The day's level is this place of the day's seed: past the first steps, not yet the hardest.</summary>
    public const int DailyPlace = 10;
    /// <summary>How long the note of a designed level served instead stays up.</summary>
    public const float NoteSeconds = 3.5f;

    /// <summary>Where the levels come from (set by the host after every engine reset; none: the entries do nothing).</summary>
    public static IEndlessLevels? levels;

    /// <summary>The date of the day's level: the local clock, read once at entry (a test gives its own).</summary>
    public static Func<DateOnly> today = LocalToday;

    /// <summary>One endless level of a run or of a day.</summary>
    public readonly record struct Play(int Seed, int N, bool Daily);

    static EndlessRunner? instance;
    static Play? playing, waiting;
    static bool warnedNoLevels;

    SceneObject? screen, veil, note, spinner;
    float noteLeft;

    static DateOnly LocalToday() => DateOnly.FromDateTime(DateTime.Now);

    internal static void ResetClassState()
    {
        instance = null;
        levels = null;
        today = LocalToday;
        playing = waiting = null;
        warnedNoLevels = false;
    }

    /// <summary>The endless level being played (or the one whose place a designed level took), null in the designed levels.</summary>
    public static Play? Playing => playing;

    /// <summary>The endless level the "preparing" screen waits for, or null.</summary>
    public static Play? Waiting => waiting;

    /// <summary>
    /// True once every designed level has been won (the progress is past the last, or each has its stars on record)
    /// and this run can make endless levels.
    /// </summary>
    public static bool Unlocked
    {
        get
        {
            var count = LevelLoader.levelCount;
            if (count < 1 || levels == null) return false;
            if (LevelLoader.hasPlayedAllLevels) return true;
            for (var i = 1; i <= count; i++)
                if (LevelRecords.BestStars(i) is not >= 1) return false;
            return true;
        }
    }

    /// <summary>The player's endless run, at its next level.</summary>
    public static void PlayEndless() => Serve(new Play(EndlessProgress.Seed, EndlessProgress.Next, false));

    /// <summary>Today's level.</summary>
    public static void PlayDaily()
    {
        if (Levels() is not { } source) return;
        Serve(new Play(source.DailySeed(today()), DailyPlace, true));
    }

    /// <summary>Starts preparing what the entries would serve now, so a tap finds it ready.</summary>
    public static void PrepareEntries(bool daily)
    {
        if (Levels() is not { } source) return;
        source.Prepare(EndlessProgress.Seed, EndlessProgress.Next);
        if (daily) source.Prepare(source.DailySeed(today()), DailyPlace);
    }

    /// <summary>The next-level button of an endless level: the run's next level (after the day's level too).</summary>
    public static void Next() => PlayEndless();

    /// <summary>The player gives up waiting (the preparing screen's CANCEL): the level stays in the making, nothing loads.</summary>
    public static void CancelWait()
    {
        waiting = null;
        if (instance is { IsAlive: true } r) r.ShowPreparing(false);
    }

    /// <summary>A designed level is loaded through the loader: the endless levels are left.</summary>
    public static void Leave()
    {
        playing = waiting = null;
        if (instance is { IsAlive: true } r) r.ShowPreparing(false);
    }

    static IEndlessLevels? Levels()
    {
        if (levels != null) return levels;
        if (!warnedNoLevels)
        {
            warnedNoLevels = true;
            Log.Warning("endless levels: this run cannot make them (no level source); the entry does nothing.");
        }
        return null;
    }

    static void Serve(Play play)
    {
        if (Levels() is not { } source) return;
        source.Prepare(play.Seed, play.N);
        if (source.Ready(play.Seed, play.N) is { } ready)
        {
            Load(play, ready);
            return;
        }
        waiting = play;
        Runner().ShowPreparing(true);
    }

    static EndlessRunner Runner()
    {
        if (instance != null && instance.IsAlive) return instance;
        instance = GameUtil.NewSingleton<EndlessRunner>();
        return instance;
    }

    static void Load(Play play, EndlessLevel level)
    {
        waiting = null;
        playing = play;
        var runner = Runner();
        runner.ShowPreparing(false);
        if (level.Scene is { } scene) SceneManager.LoadScene(scene);
        else
        {
            SceneManager.LoadScene(level.FallbackLevel);
            runner.ShowNote();
        }
        // The one after it is made while this one is played.
        if (!play.Daily && play.N < int.MaxValue) levels?.Prepare(play.Seed, play.N + 1);
    }

    protected override void Awake()
    {
        if (instance != null && instance.IsAlive && instance != this)
        {
            SceneObject.Destroy(Owner);
            return;
        }
        instance = this;
        this.Add(GameEvent.LevelComplete, OnLevelComplete);
        try
        {
            screen = SceneCloner.Instantiate(Assets.Load<SceneTemplate>(PreparingTemplate));
            SceneObject.DontDestroyOnLoad(screen);
            veil = Child(screen, "Veil");
            note = Child(screen, "Note");
            spinner = veil == null ? null : Child(veil, "Spinner");
            if (veil != null && Child(veil, "Cancel")?.GetComponent<Engine.Ui.Button>() is { } cancel) cancel.onClick.AddListener(CancelWait);
            veil?.SetActive(false);
            note?.SetActive(false);
        }
        catch (Exception ex) when (ex is SceneLoadException or IOException or InvalidOperationException or KeyNotFoundException)
        {
            // Without its screen the flow still serves levels; the wait is just not drawn.
            Log.Warning($"endless levels: the preparing screen {PreparingTemplate} cannot be placed ({ex.Message}).");
        }
    }

    static SceneObject? Child(SceneObject parent, string name)
    {
        foreach (var c in parent.Transform.Children)
            if (c.Owner.Name == name) return c.Owner;
        return null;
    }

    void OnLevelComplete()
    {
        // A designed level served in an endless level's place counts as that place.
        if (playing is { Daily: false } p) EndlessProgress.Won(p.N);
    }

    void ShowPreparing(bool on)
    {
        veil?.SetActive(on);
        if (on) note?.SetActive(false);
    }

    void ShowNote()
    {
        if (note == null) return;
        note.SetActive(true);
        noteLeft = NoteSeconds;
    }

    protected override void Update()
    {
        if (noteLeft > 0f)
        {
            noteLeft -= Time.UnscaledDeltaTime;
            if (noteLeft <= 0f) note?.SetActive(false);
        }
        if (waiting is not { } w) return;
        if (spinner != null) spinner.Transform.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -5f * Time.UnscaledDeltaTime);
        if (levels?.Ready(w.Seed, w.N) is { } ready) Load(w, ready);
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>The endless level the active scene is ("SEED:N" in its header), or null for a designed level.</summary>
    public static (int Seed, int N)? ActiveEndless()
    {
        var header = SceneManager.FindObjectOfType<LevelHeader>();
        return header == null ? null : ParseName(header.endless);
    }

    /// <summary>"SEED:N" as the level's header writes it, or null.</summary>
    public static (int Seed, int N)? ParseName(string? name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        var colon = name.IndexOf(':');
        if (colon <= 0) return null;
        if (!int.TryParse(name.AsSpan(0, colon), NumberStyles.None, CultureInfo.InvariantCulture, out var seed)) return null;
        if (!int.TryParse(name.AsSpan(colon + 1), NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n < 1) return null;
        return (seed, n);
    }
}
