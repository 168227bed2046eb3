using Engine.Core;
using Engine.Logging;
using Engine.Rendering;
using Engine.SceneData;
using Engine.Tweening;
using Engine.Ui;
using Game.Core;

namespace Game.Effects;

/// <summary>
/// A highlight band drawn by the band shader on an overlay object: the band lies between "EDGE_1" and "EDGE_2",
/// "TEXTURE_OFFSET" slides it, "TEXTURE_ROTATION" turns it and "MAIN_COLOR" colours it. Subclasses move the edges
/// or the offset with tweens; every duration and delay is divided by <see cref="timeScale"/>. On a screen image the
/// renderer is the image's <see cref="ImageMaterial"/> and the band lies across the image's own texture coordinates.
/// </summary>
[RequiresComponent(typeof(Renderer))]
public abstract class ShinyShaderBase : Behaviour
{
    public const string EDGE_1 = "EDGE_1";
    public const string EDGE_2 = "EDGE_2";
    public const string TEXTURE_OFFSET = "TEXTURE_OFFSET";
    public const string TEXTURE_ROTATION = "TEXTURE_ROTATION";
    public const string MAIN_COLOR = "MAIN_COLOR";
    public const float blinkMidPos = 0.5f;

    public float timeScale = 1f;
    /// <summary>A scene setting kept with the component; no operation reads it.</summary>
    public bool advance;
    public float shinyDuration = 0.3f;
    public float blinkDuration = 0.45f;
    public float contrastDelay = 0.14f;
    public Renderer? mainRenderer;
    public Material? mainMat;
    public TweenID edgeATween, edgeBTween;

    readonly Action hide;
    static readonly Action<float, object?> writeEdgeStart = static (v, o) => ((ShinyShaderBase)o!).edgeStart = v;
    static readonly Action<float, object?> writeEdgeEnd = static (v, o) => ((ShinyShaderBase)o!).edgeEnd = v;
    bool warned;

    protected ShinyShaderBase() => hide = Hide;

    public float _timeScale => 1f / timeScale;

    public float edgeStart { get => mainMat?.GetFloat(EDGE_1) ?? 0f; set => mainMat?.SetFloat(EDGE_1, value); }
    public float edgeEnd { get => mainMat?.GetFloat(EDGE_2) ?? 0f; set => mainMat?.SetFloat(EDGE_2, value); }
    public float texOffset { get => mainMat?.GetFloat(TEXTURE_OFFSET) ?? 0f; set => mainMat?.SetFloat(TEXTURE_OFFSET, value); }
    public float texRotation { get => mainMat?.GetFloat(TEXTURE_ROTATION) ?? 0f; set => mainMat?.SetFloat(TEXTURE_ROTATION, value); }
    public Color mainColor { get => mainMat?.GetColor(MAIN_COLOR) ?? default; set => mainMat?.SetColor(MAIN_COLOR, value); }

    protected override void Awake() => FindMaterial();

    /// <summary>
    /// Finds the renderer (on a screen image, its <see cref="ImageMaterial"/>) and takes its own material; false (with
    /// one warning) when there is none or it is not the band shader, which is all that draws the band.
    /// </summary>
    protected bool FindMaterial()
    {
        if (mainMat != null && mainRenderer != null && mainRenderer.IsAlive) return true;
        mainRenderer = GetComponent<Renderer>();
        mainMat = mainRenderer != null && mainRenderer.MaterialCount > 0 ? mainRenderer.Material : null;
        if (mainMat != null && mainMat.Shader == ShaderLibrary.Highlight) return true;
        if (!warned) Log.Warning(Problem());
        warned = true;
        mainMat = null;
        return false;
    }

    string Problem()
    {
        var what = $"{GetType().Name} on '{Name}'";
        if (mainMat != null) return $"{what}: its material's shader '{mainMat.Shader}' draws no band (use {ShaderLibrary.Highlight}); no shine is drawn.";
        if (GetComponent<Image>() != null) return $"{what}: a screen image needs an {nameof(ImageMaterial)} with a {ShaderLibrary.Highlight} material beside it; no shine is drawn.";
        return $"{what}: no renderer with a material on the object; no shine is drawn.";
    }

    public TweenDescr EdgeStart(float startV, float endV)
    {
        edgeStart = startV;
        return this.Tween(startV, endV).SetOnUpdate(writeEdgeStart, this).SetOnComplete(hide).setTweenId(ref edgeATween);
    }

    public TweenDescr EdgeEnd(float startV, float endV)
    {
        edgeEnd = startV;
        return this.Tween(startV, endV).SetOnUpdate(writeEdgeEnd, this).SetOnComplete(hide).setTweenId(ref edgeBTween);
    }

    public void Hide() => Owner.SetActive(false);
}
