using Engine.Core;
using Engine.Rendering;
using Engine.Settings;
using Engine.Ui;
using Game.Level;

namespace Game.Options;

/// <summary>
/// The settings screen: two volume sliders (heard at once: the audio system reads them every frame) and six
/// switches, each written to the settings store the moment it changes. A switch is a button whose label reads
/// ON or OFF and whose colour goes green when on. The reset of progress asks first on <see cref="confirmPanel"/>.
/// Opened from the start screen's gear and the pause panel; <see cref="Close"/> (its back button, Esc, the pad's B) hides it.
/// </summary>
public sealed class SettingsScreen : Behaviour
{
    public Slider? musicSlider;
    public Slider? soundSlider;
    public Text? reducedMotionLabel;
    public Text? coloursLabel;
    public Text? postProcessLabel;
    public Text? fxaaLabel;
    public Text? fullscreenLabel;
    public Text? touchesLabel;
    public SceneObject? confirmPanel;
    public Color onColor = Color.FromHex("#2EC27E");
    public Color offColor = Color.FromHex("#9AA1B5");

    protected override void Awake()
    {
        if (confirmPanel != null) confirmPanel.SetActive(false);
    }

    protected override void OnEnable() => Refresh();

    public void Open()
    {
        Owner.SetActive(true);
        Refresh();
    }

    public void Close()
    {
        if (confirmPanel != null && confirmPanel.IsAlive) confirmPanel.SetActive(false);
        Owner.SetActive(false);
    }

    public void MusicChanged(float v) => PlayerOptions.SetMusicVolume(v);
    public void SoundChanged(float v) => PlayerOptions.SetEffectsVolume(v);

    public void ToggleReducedMotion() { PlayerOptions.SetReducedMotion(!PlayerOptions.ReducedMotion); Refresh(); }
    public void ToggleColours() { PlayerOptions.SetSafeColourLook(!PlayerOptions.SafeColourLook); Refresh(); }
    public void TogglePostProcess() { PlayerOptions.SetPostProcess(!PlayerOptions.PostProcess); Refresh(); }
    public void ToggleFxaa() { PlayerOptions.SetFxaa(!PlayerOptions.Fxaa); Refresh(); }
    public void ToggleFullscreen() { PlayerOptions.SetFullscreen(!PlayerOptions.Fullscreen); Refresh(); }

    public void ToggleTouches()
    {
        PlayerOptions.SetShowTouches(!PlayerOptions.ShowTouches);
        Input.TouchCursor.Show(PlayerOptions.ShowTouches);
        Refresh();
    }

    public void AskReset()
    {
        if (confirmPanel != null && confirmPanel.IsAlive) confirmPanel.SetActive(true);
    }

    public void CancelReset()
    {
        if (confirmPanel != null && confirmPanel.IsAlive) confirmPanel.SetActive(false);
    }

    /// <summary>Forgets the progress and every level's record; the settings themselves stay.</summary>
    public void ConfirmReset()
    {
        ResetProgress();
        CancelReset();
        Hud.Toast.Show("PROGRESS RESET");
    }

    public static void ResetProgress()
    {
        Prefs.Clear(LevelLoader.LevelProgressKey);
        // The endless run starts over too, with a new seed.
        Prefs.Clear(EndlessProgress.ProgressKey);
        if (Prefs.HasKey(EndlessProgress.SeedKey)) Prefs.DeleteKey(EndlessProgress.SeedKey);
        // Records of levels past the build list's end are no one's; clear a generous range all the same.
        var last = Math.Max(LevelLoader.levelCount, 64);
        for (var i = 1; i <= last; i++)
        {
            if (Prefs.HasKey(LevelRecords.BestKey(i))) Prefs.DeleteKey(LevelRecords.BestKey(i));
            if (Prefs.HasKey(LevelRecords.StarsKey(i))) Prefs.DeleteKey(LevelRecords.StarsKey(i));
        }
    }

    public void Refresh()
    {
        musicSlider?.SetValueWithoutNotify(PlayerOptions.MusicVolume);
        soundSlider?.SetValueWithoutNotify(PlayerOptions.EffectsVolume);
        Show(reducedMotionLabel, PlayerOptions.ReducedMotion);
        Show(coloursLabel, PlayerOptions.SafeColourLook);
        Show(postProcessLabel, PlayerOptions.PostProcess);
        Show(fxaaLabel, PlayerOptions.Fxaa);
        Show(fullscreenLabel, PlayerOptions.Fullscreen);
        Show(touchesLabel, PlayerOptions.ShowTouches);
    }

    void Show(Text? label, bool on)
    {
        if (label == null || !label.IsAlive) return;
        label.text = on ? "ON" : "OFF";
        // The switch is the label's parent button.
        var back = label.Transform.Parent?.Owner.GetComponent<Image>();
        if (back != null) back.color = on ? onColor : offColor;
    }
}
