/*
 * Sends level events and clicks to a ScreenSounds component and compares the clips that
 * AudioSystem logged, in order, with the expected ones. The sounds are registered once per test,
 * before the component is created.
 */
using Engine.Audio;
using Engine.Core;
using Game.Core;
using Game.Effects;
using Game.Level.Ui;

namespace Game.Tests.Level;

public class ScreenSoundsTests : GameTest
{
    public ScreenSoundsTests() => GameSounds.Register();

    [Fact]
    public void TheStartAndEndOfALevelAndEachButtonClickAreHeard()
    {
        var sounds = new SceneObject("screens").AddComponent<ScreenSounds>();
        // Drops whatever set-up may have logged, so the list holds only the plays below.
        AudioSystem.ClearLog();
        sounds.Dispatch(GameEvent.LevelStart);
        sounds.Dispatch(GameEvent.LevelFail);
        sounds.Click();
        UIManager.totalScore = 3000f;
        sounds.Dispatch(GameEvent.LevelComplete);
        // A run that brought no one home ends without the jingle.
        UIManager.totalScore = 0f;
        sounds.Dispatch(GameEvent.LevelComplete);
        sounds.clickSound = "";
        sounds.Click();
        Assert.Equal(new[] { GameSounds.Go, GameSounds.Fail, GameSounds.Click, GameSounds.Win }, AudioSystem.Plays.Select(p => p.ClipName));

        // Gone with its scene, it stays quiet.
        SceneObject.DestroyImmediate(sounds.Owner);
        AudioSystem.ClearLog();
        // Called as a plain static method with no sender, since the component that sent the
        // earlier events is destroyed.
        TweenExt.Dispatch(null, GameEvent.LevelComplete);
        Assert.Empty(AudioSystem.Plays);
    }
}
