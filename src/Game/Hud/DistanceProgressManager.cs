using Engine.Core;

namespace Game.Hud;

/// <summary>
/// Every physics step: the bar and the progress marker show <see cref="distanceProgress"/>, the second marker
/// shows <see cref="nearEndProgress"/>. It may read values of the previous step; nothing orders it against them.
/// </summary>
public sealed class DistanceProgressManager : Behaviour
{
    public DistanceProgressBar? progressBar;
    public DistanceIndicator? progressIndicator;
    public DistanceIndicator? nearEndIndicator;
    public DistanceProgress? distanceProgress;
    public NearEndProgress? nearEndProgress;

    protected override void FixedUpdate()
    {
        if (distanceProgress != null && distanceProgress.IsAlive)
        {
            var p = distanceProgress.progress;
            if (progressBar != null && progressBar.IsAlive)
            {
                progressBar.fill = p;
                progressBar.OnProgressChange();
            }
            if (progressIndicator != null && progressIndicator.IsAlive) progressIndicator.SetProgress(p);
        }
        if (nearEndProgress != null && nearEndProgress.IsAlive && nearEndIndicator != null && nearEndIndicator.IsAlive)
            nearEndIndicator.SetProgress(nearEndProgress.progress);
    }
}
