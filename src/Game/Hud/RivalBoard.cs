using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Scenes;
using Engine.Timing;
using Engine.Tweening;
using Engine.Ui;
using Game.Core;
using Game.Gameplay;

namespace Game.Hud;

/// <summary>
/// A small ranking shown while the passengers unload: the player's score counting up against three rivals, whose
/// scores are set shares of what the level can give at most (its seats at the start plus every passenger waiting
/// on it). The rows are <see cref="RankUnit"/>s ranked by the scene's <see cref="RankManager"/>; each glides to its
/// place, so overtaking a rival reads as the row climbing. Shown from the ending until a screen takes over.
/// </summary>
public sealed class RivalBoard : Behaviour
{
    /// <summary>The rows: the player's first, then the rivals'.</summary>
    public List<RankUnit> rows = new();
    /// <summary>Each row's name and score texts, in the rows' order.</summary>
    public List<Text> names = new(), scores = new();
    public List<string> rivalNames = new() { "MIA", "LEO", "ZOE" };
    public List<float> rivalShares = new() { 0.92f, 0.74f, 0.55f };
    public string playerName = "YOU";
    public float rowHeight = 62f;
    /// <summary>What shows and hides with the ending.</summary>
    public SceneObject? body;

    // "0" .. the level's most, in steps of 100, made at load so the counting allocates nothing.
    string[] figures = Array.Empty<string>();
    SceneFigureLabel? scoreLabel;
    bool showing, prepared;
    float[] y = Array.Empty<float>();
    float[] velocity = Array.Empty<float>();

    protected override void Awake()
    {
        this.Add(GameEvent.EnterEnding, () => Show(true));
        this.Add(GameEvent.LevelComplete, () => Show(false));
        this.Add(GameEvent.LevelFail, () => Show(false));
    }

    protected override void Start() => Show(false);

    // At the first frame, when every start-up has run and the seats are counted.
    void Prepare()
    {
        prepared = true;
        var most = MostScore();
        figures = new string[most / EndingNode.ScorePerSeat + 2];
        for (var i = 0; i < figures.Length; i++) figures[i] = (i * EndingNode.ScorePerSeat).ToString(CultureInfo.InvariantCulture);
        for (var i = 0; i < rows.Count; i++)
        {
            var name = i == 0 ? playerName : i - 1 < rivalNames.Count ? rivalNames[i - 1] : "";
            var share = i == 0 ? 0f : i - 1 < rivalShares.Count ? rivalShares[i - 1] : 0f;
            rows[i].data = i == 0 ? 0f : MathF.Round(most * share / EndingNode.ScorePerSeat) * EndingNode.ScorePerSeat;
            SetText(i < names.Count ? names[i] : null, name);
            SetText(i < scores.Count ? scores[i] : null, Figure((int)rows[i].data));
        }
        y = new float[rows.Count];
        velocity = new float[rows.Count];
        for (var i = 0; i < rows.Count; i++) y[i] = -i * rowHeight;
        var ending = SceneManager.FindObjectOfType<EndingNode>();
        scoreLabel = ending?.scoreLabel;
    }

    void Show(bool on)
    {
        showing = on;
        if (body != null && body.IsAlive && body.ActiveSelf != on) body.SetActive(on);
    }

    protected override void Update()
    {
        if (!prepared) Prepare();
        if (!showing || rows.Count == 0) return;
        if (scoreLabel != null && scoreLabel.IsAlive && rows[0].IsAlive && rows[0].data != scoreLabel.figure)
        {
            rows[0].data = scoreLabel.figure;
            SetText(scores.Count > 0 ? scores[0] : null, Figure(scoreLabel.figure));
        }
        for (var i = 0; i < rows.Count; i++)
        {
            var row = rows[i];
            if (row == null || !row.IsAlive) continue;
            y[i] = Smoothing.Damp(y[i], -row.rank * rowHeight, ref velocity[i], 0.12f, float.PositiveInfinity, Time.DeltaTime);
            var rt = row.GetComponent<RectTransform>();
            if (rt != null && rt.anchoredPosition.Y != y[i]) rt.anchoredPosition = new Vector2(rt.anchoredPosition.X, y[i]);
        }
    }

    // Shown in whole hundreds while it counts: a seat's worth, and a text made at load.
    string Figure(int score)
    {
        var i = Math.Clamp(score / EndingNode.ScorePerSeat, 0, figures.Length - 1);
        return figures.Length > 0 ? figures[i] : "";
    }

    static void SetText(Text? text, string s)
    {
        if (text != null && text.IsAlive && !ReferenceEquals(text.text, s)) text.text = s;
    }

    /// <summary>What the level can give at most: the seats the train starts with and every passenger waiting on the road.</summary>
    static int MostScore()
    {
        var seats = SeatManager.instance != null && SeatManager.instance.IsAlive ? SeatManager.instance.seatCount : 0;
        var stations = new List<PessangerNode>();
        SceneManager.FindObjectsOfType(stations);
        foreach (var s in stations) seats += s.pessangers.Count;
        var lone = new List<LonePassenger>();
        SceneManager.FindObjectsOfType(lone);
        seats += lone.Count;
        return seats * EndingNode.ScorePerSeat;
    }
}
