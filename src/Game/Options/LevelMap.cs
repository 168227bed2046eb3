using System.Globalization;
using Engine.Core;
using Engine.Rendering;
using Engine.SceneData;
using Engine.Ui;
using Game.Level;

namespace Game.Options;

/// <summary>
/// The level map: one tile per level played so far (every level before the stored progress) with its stars and
/// best score from <see cref="LevelRecords"/>, and one more for the next level, marked. A played tile replays its
/// level (<see cref="LevelLoader.Replay"/>: the progress stays); the next one plays on. Tiles are clones of
/// <see cref="tileTemplate"/> laid out in rows of <see cref="columns"/> under <see cref="grid"/>, made again each time it opens.
/// </summary>
public sealed class LevelMap : Behaviour
{
    [RequiredReference] public SceneTemplate? tileTemplate;
    [RequiredReference] public RectTransform? grid;
    public int columns = 4;
    public System.Numerics.Vector2 tileSize = new(230, 250);
    public float gap = 24f;

    readonly List<LevelTile> tiles = new();

    /// <summary>The tiles shown now, in level order.</summary>
    public IReadOnlyList<LevelTile> Tiles => tiles;

    public void Open()
    {
        Owner.SetActive(true);
        Build();
    }

    public void Close() => Owner.SetActive(false);

    protected override void OnEnable() => Build();

    /// <summary>The levels the map shows: played ones and the next (never past the build list).</summary>
    public static int Shown => Math.Min(LevelLoader.level, LevelLoader.levelCount);

    void Build()
    {
        foreach (var t in tiles) if (t.IsAlive) SceneObject.Destroy(t.Owner);
        tiles.Clear();
        if (tileTemplate == null || grid == null || !grid.IsAlive) return;
        var n = Shown;
        var cols = Math.Max(1, columns);
        for (var i = 1; i <= n; i++)
        {
            var o = SceneCloner.Instantiate(tileTemplate, grid.Transform);
            var tile = o.GetComponent<LevelTile>();
            if (tile == null)
            {
                Engine.Logging.Log.Warning($"LevelMap on '{Owner.Name}': the tile template has no LevelTile; the map stays empty.");
                SceneObject.Destroy(o);
                return;
            }
            var col = (i - 1) % cols;
            var row = (i - 1) / cols;
            var rt = o.GetComponent<RectTransform>()!;
            var inRow = Math.Min(cols, n - row * cols);
            rt.anchorMin = rt.anchorMax = new(0.5f, 1f);
            rt.pivot = new(0.5f, 1f);
            rt.sizeDelta = new(tileSize.X, tileSize.Y);
            rt.anchoredPosition = new((col - (inRow - 1) * 0.5f) * (tileSize.X + gap), -row * (tileSize.Y + gap));
            tile.Show(i, i >= LevelLoader.level);
            tiles.Add(tile);
        }
    }
}

/// <summary>One level on the map: its number, stars and best score; a press plays it.</summary>
public sealed class LevelTile : Behaviour
{
    public Text? number;
    public Text? best;
    public Graphic[] stars = Array.Empty<Graphic>();
    public SceneObject? nextBadge;
    public Image? background;
    public Color starOn = Color.FromHex("#FFD23F");
    public Color starOff = Color.FromHex("#D5D9E3");
    public Color playedColor = Color.FromHex("#EEF1F7");
    public Color nextColor = Color.FromHex("#2EC27E");

    public int Level { get; private set; }
    public bool IsNext { get; private set; }
    public int Stars { get; private set; }

    public void Show(int level, bool isNext)
    {
        Level = level;
        IsNext = isNext;
        Stars = isNext ? 0 : LevelRecords.BestStars(level) ?? 0;
        if (number != null) number.text = level.ToString(CultureInfo.InvariantCulture);
        if (best != null) best.text = isNext ? "" : LevelRecords.BestScore(level) is { } b ? b.ToString(CultureInfo.InvariantCulture) : "-";
        for (var i = 0; i < stars.Length; i++)
        {
            if (stars[i] == null) continue;
            stars[i].Owner.SetActive(!isNext);
            stars[i].color = i < Stars ? starOn : starOff;
        }
        if (nextBadge != null) nextBadge.SetActive(isNext);
        if (background != null) background.color = isNext ? nextColor : playedColor;
    }

    /// <summary>The tile's button: a played level again, or the next one as the progress has it.</summary>
    public void Play()
    {
        if (Level < 1) return;
        if (IsNext && LevelLoader.instance is { IsAlive: true } loader) loader.LoadLevelOnStart();
        else LevelLoader.Replay(Level);
    }
}
