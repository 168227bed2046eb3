using System.Globalization;
using Engine.Core;
using Engine.Ui;
using Game.Level;

namespace Game.Hud;

/// <summary>
/// The result card's tag of an endless level: "ENDLESS n" (or the day's title) with the seed in small type under
/// it, written each time the card shows; on a designed level the tag is hidden.
/// </summary>
public sealed class EndlessCardLabel : Behaviour
{
    public SceneObject? tag;
    public Text? place;
    public Text? seed;
    public string placeText = "ENDLESS {0}";
    public string dailyText = "DAILY LEVEL";
    public string seedText = "SEED {0}";

    protected override void OnEnable()
    {
        var endless = EndlessRunner.ActiveEndless();
        if (tag != null && tag.IsAlive) tag.SetActive(endless != null);
        if (endless is not var (s, n)) return;
        var daily = EndlessRunner.Playing is { Daily: true } p && p.Seed == s && p.N == n;
        if (place != null) place.text = daily ? dailyText : string.Format(CultureInfo.InvariantCulture, placeText, n);
        if (seed != null) seed.text = string.Format(CultureInfo.InvariantCulture, seedText, s);
    }
}
