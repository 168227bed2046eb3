using Engine.Core;
using Engine.Ui;

namespace Sandbox;

/// <summary>Counts the clicks of the buttons bound to <see cref="Count"/> and shows the number.</summary>
public sealed class ClickCounter : Behaviour
{
    public Text? label;
    public int clicks;

    public void Count()
    {
        clicks++;
        if (label != null && label.IsAlive) label.text = "clicks: " + clicks;
    }
}
