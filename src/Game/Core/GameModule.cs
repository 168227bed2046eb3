using Engine.Runtime;

namespace Game.Core;

/// <summary>
/// The game's row in the engine's module table: an engine reset drops every object without destroying them
/// one by one, so the singletons' class-wide instances (and their class-wide settings) are cleared here.
/// A new singleton adds its line to <see cref="Reset"/>. The host calls <see cref="Install"/> once at start-up
/// (the engine cannot name the game).
/// </summary>
public static class GameModule
{
    public static readonly EngineModule Row = new("Game", Reset) { Tweens = Hud.TweenLabel.TickAll };

    public static void Install()
    {
        EngineModules.Add(Row);
        Level.LevelResult.DeclareFigures();
        // Two games sharing one settings file must not take the player's place back.
        Engine.Settings.Prefs.NeverLower(Level.LevelLoader.LevelProgressKey);
        Engine.Settings.Prefs.NeverLower(Level.EndlessProgress.ProgressKey);
    }

    static void Reset()
    {
        TweenManualTime.instance = null;
        TweenManualTime.deltaTime = TweenManualTime.DefaultDeltaTime;
        Level.LevelLoader.ResetClassState();
        Level.GameLauncher.ResetClassState();
        Level.LevelManager.ResetClassState();
        Components.StringHolder.ResetClassState();
        Level.Ui.UIManager.ResetClassState();
        Train.TrainNodes.ResetClassState();
        Train.PlayerTrain.ResetClassState();
        Train.TrainThemeManager.ResetClassState();
        Gameplay.SeatManager.ResetClassState();
        Camera.CameraManager.ResetClassState();
        Camera.ScreenShake.ResetClassState();
        Hud.ShapeImage.ResetClassState();
        Hud.LabelPool.ResetClassState();
        Hud.TweenLabel.ResetClassState();
        Hud.SceneLabelManager.ResetClassState();
        Hud.Toast.ResetClassState();
        Hud.RankManager.ResetClassState();
        Level.LevelRecords.ResetClassState();
        Level.EndlessProgress.ResetClassState();
        Level.EndlessRunner.ResetClassState();
        Options.PlayerOptions.ResetClassState();
        Input.GameInput.Direction.ResetClassState();
        Input.GameInput.Drag.ResetClassState();
        MonoSingleton<Effects.Audio>.ResetInstance();
        MonoSingleton<Effects.MusicPlayer>.ResetInstance();
        Effects.GameSounds.ResetClassState();
        Effects.TimeScale.ResetClassState();
        Effects.SceneEffectBehavior.ResetClassState();
    }
}
