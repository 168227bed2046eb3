using Engine.Scenes;
using Game.Train;

namespace TrainGame;

/// <summary>
/// Tells whether the level is being ridden: the train follows its road under the player's steering, after the
/// start screen and before the ending takes it over. Looks the steering target up once per scene.
/// </summary>
public sealed class RideWatch
{
    readonly List<TrainTarget> found = new();
    Scene? scene;
    TrainTarget? target;

    public bool Riding
    {
        get
        {
            var active = SceneManager.ActiveScene;
            if (!ReferenceEquals(active, scene))
            {
                scene = active;
                found.Clear();
                SceneManager.FindObjectsOfType(found);
                target = found.Count > 0 ? found[0] : null;
                found.Clear();
            }
            return target is { } t && t.IsAlive && t.Enabled && t.follower is { } f && f.IsAlive && f.following && f.HasPath;
        }
    }
}
