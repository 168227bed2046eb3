/*
 * Declares behaviours whose own methods have empty bodies or return a constant, so calling them
 * changes no field; state moves only when other code writes the public fields.
 */
#pragma warning disable
namespace Game.Gameplay
{
    public sealed class OverlapSphere : Engine.Core.Behaviour { public bool Overlap() => false; }
    public sealed class CoolDown : Engine.Core.Behaviour { public bool inCD; public void ResetCD() { } }
    public sealed class CurvyTracing : Engine.Core.Behaviour
    {
        public float totalTime, spreadRadius, slerpDir, turnRatio; public bool destroyOnComplete; public Action? callback;
        /// <summary>
        /// Yields null for any arguments, and the ! only quiets the compiler's nullable check, so
        /// test the result before using it.
        /// </summary>
        public static CurvyTracing Init(Engine.Core.Transform f, Engine.Core.Transform t) => null!;
        public void Play() { }
    }
    public sealed class SceneFigureLabel : Engine.Core.Behaviour
    {
        public int figure, targetFigure;
        public void SetFigure(int i) { } public void UpdateFigureByDelta() { } public void UpdateFigureToTarget() { }
    }
}
