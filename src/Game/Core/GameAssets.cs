using Engine.SceneData;

namespace Game.Core;

/// <summary>
/// What the game's scene files name besides files: its component types, its generated models, its synthesised
/// sounds, its particle presets and its data-asset types. The host, <c>--validate</c> and the level authoring tool all register through here. Call after a reset.
/// </summary>
public static class GameAssets
{
    public static void Register()
    {
        ComponentTypes.Register(typeof(GameAssets).Assembly);
        Effects.GameSounds.Register();
        Effects.GameParticles.Register();
        Train.TrainModels.Register();
        Gameplay.GameplayModels.Register();
        Gameplay.PropModels.Register();
        Gameplay.SoftPropModels.Register();
        World.WorldModels.Register();
        // Data-asset files name their type; --validate reads them before any scene names one.
        DataAssets.Register<Level.LevelListData>();
    }
}
