using Engine.Core;
using Engine.Rendering;
using Engine.Ui;

namespace Game.Level.Ui;

/// <summary>
/// The win screen's banner, written each time it shows: a level finished with a score brings the usual title; one
/// finished with no one aboard (a score of 0) is a poor run, and says so in a quiet grey banner instead of the
/// fanfare. The stars are left as the level's rules give them.
/// </summary>
public sealed class ResultTitle : Behaviour
{
    public List<Text> labels = new();
    public List<Image> banners = new();
    public string winText = "LEVEL COMPLETE!";
    public string poorText = "NO ONE ABOARD";
    public Color poorBanner = new(0.62f, 0.66f, 0.74f, 1f);

    readonly List<Color> bannerColours = new();

    /// <summary>A score of nothing: no title, no jingle, no confetti.</summary>
    public static bool PoorRun => UIManager.totalScore <= 0f;

    protected override void OnEnable()
    {
        // The banners' own colours are kept the first time, so a good run after a poor one gets them back.
        if (bannerColours.Count == 0)
            foreach (var b in banners) bannerColours.Add(b != null && b.IsAlive ? b.color : Color.White);
        var poor = PoorRun;
        foreach (var label in labels)
            if (label != null && label.IsAlive) label.text = poor ? poorText : winText;
        for (var i = 0; i < banners.Count; i++)
        {
            var b = banners[i];
            if (b == null || !b.IsAlive) continue;
            // The first is the banner's face; the ones after it (its edge) a shade darker.
            b.color = poor ? (i == 0 ? poorBanner : Darker(poorBanner)) : bannerColours[i];
        }
    }

    static Color Darker(Color c) => new(c.R * 0.8f, c.G * 0.8f, c.B * 0.8f, c.A);
}
