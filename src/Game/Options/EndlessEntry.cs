using System.Numerics;
using Engine.Core;
using Engine.Ui;
using Game.Level;

namespace Game.Options;

/// <summary>
/// An entry to the endless levels on a screen (the win screen, the level map): its <see cref="button"/> is shown
/// only once every designed level has been won (<see cref="EndlessRunner.Unlocked"/>), and, with
/// <see cref="hideInEndless"/>, not on an endless level's own screens, where "next" already goes on in the run.
/// While it is shown, <see cref="partner"/> (the screen's own button beside it) stands at <see cref="partnerPosition"/>
/// with <see cref="partnerSize"/>, and what the entry serves is prepared in the background, so a tap finds it ready.
/// Placed on the screen's root, which is enabled each time the screen shows; the button calls <see cref="Play"/>.
/// </summary>
public sealed class EndlessEntry : Behaviour
{
    public SceneObject? button;
    /// <summary>Serves the day's level instead of the player's run.</summary>
    public bool daily;
    public bool hideInEndless = true;
    public RectTransform? partner;
    public Vector2 partnerPosition;
    public Vector2 partnerSize = new(300, 150);

    Vector2 partnerHome, partnerHomeSize;
    bool homeKept;
    int lookAgain;

    /// <summary>Frames after the screen shows in which a win stored on the same event can still unlock the entry.</summary>
    const int LookAgainFrames = 10;

    public bool IsOffered { get; private set; }

    protected override void OnEnable()
    {
        lookAgain = LookAgainFrames;
        Refresh();
    }

    // The win screen can show before the win is stored (both answer the same event): it looks again for a few frames.
    protected override void Update()
    {
        if (IsOffered || lookAgain <= 0) return;
        lookAgain--;
        if (EndlessRunner.Unlocked) Refresh();
    }

    public void Refresh()
    {
        IsOffered = EndlessRunner.Unlocked && !(hideInEndless && (EndlessRunner.Playing != null || EndlessRunner.ActiveEndless() != null));
        if (button != null && button.IsAlive) button.SetActive(IsOffered);
        if (partner != null && partner.IsAlive)
        {
            if (!homeKept)
            {
                (partnerHome, partnerHomeSize, homeKept) = (partner.anchoredPosition, partner.sizeDelta, true);
            }
            partner.anchoredPosition = IsOffered ? partnerPosition : partnerHome;
            partner.sizeDelta = IsOffered ? partnerSize : partnerHomeSize;
        }
        if (IsOffered) EndlessRunner.PrepareEntries(daily);
    }

    public void Play()
    {
        if (!IsOffered) return;
        if (daily) EndlessRunner.PlayDaily();
        else EndlessRunner.PlayEndless();
    }
}
