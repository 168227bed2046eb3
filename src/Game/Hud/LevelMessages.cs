using Engine.Core;
using Engine.Scenes;
using Game.Core;
using Game.Level;
using Game.Level.Ui;

namespace Game.Hud;

/// <summary>
/// What the level tells the player outside its screens: on a win it keeps the run's record (not in a tester's
/// detached run) and toasts a new best score, the next level unlocked, or that the designed levels are all played;
/// a level of the random phase or of the endless run opens with a countdown (<see cref="countDownUID"/> on
/// <see cref="GameEvent.CountDownStart"/>). Placed with the screens, beside the <see cref="Toast"/> and the
/// <see cref="CountDownLabel"/>.
/// </summary>
public sealed class LevelMessages : Behaviour
{
    public string countDownUID = "level";
    public string newBestText = "NEW BEST SCORE!";
    public string unlockedText = "LEVEL {0} UNLOCKED";
    public string allPlayedText = "ALL LEVELS PLAYED - RANDOM LEVELS FROM NOW ON";

    int progressAtStart;

    protected override void Awake() => this.Add(GameEvent.LevelComplete, OnLevelComplete);

    protected override void Start()
    {
        progressAtStart = LevelLoader.level;
        // Served levels (the random phase, the endless levels) open with a countdown; a level played in order does not.
        var served = EndlessRunner.Playing != null
            || LevelLoader.instance != null && LevelLoader.instance.IsAlive && LevelLoader.levelCount > 0 && LevelLoader.instance.currentLevel > LevelLoader.levelCount;
        if (served) this.Dispatch(GameEvent.CountDownStart, countDownUID);
    }

    void OnLevelComplete()
    {
        var index = SceneManager.ActiveScene?.BuildIndex ?? 0;
        var score = (int)MathF.Round(UIManager.totalScore);
        var stars = (int)MathF.Round(UIManager.totalStar);
        // A tester's run of one level (--level) keeps the player's records as they are, as it does the progress.
        if (LevelLoader.detachedLevel == null && LevelRecords.Record(index, score, stars)) Toast.Show(newBestText);
        // The loader stores the progress on this same event, before or after this: judged from the level played.
        var loader = LevelLoader.instance;
        if (loader == null || !loader.IsAlive || loader.currentLevel < 1 || EndlessRunner.Playing != null) return;
        var next = loader.currentLevel + 1;
        if (progressAtStart >= next) return;
        if (next == LevelLoader.levelCount + 1) Toast.Show(allPlayedText);
        else if (next <= LevelLoader.levelCount) Toast.Show(string.Format(System.Globalization.CultureInfo.InvariantCulture, unlockedText, next));
    }
}
