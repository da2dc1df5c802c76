/*
 * Keeps four switches and two volume sliders in step with the save record and the audio. Enabling
 * the panel loads the switches from the record and remembers the music and effects values; Update
 * compares against these and passes a difference on to the audio and the record. Disabling the
 * panel writes the switches back, which is when notice and vibration get stored. Slider values
 * bypass the record and go to AudioOptions.
 */
using TanukiIsland.Engine;

namespace TanukiIsland.Game.UI;

/// <summary>
/// The settings: music, sound effects, notices and vibration. Music and sound changes apply at once;
/// all four switches are written into the save record when the panel closes. On the desktop the music
/// and the effects each have a volume slider (0 to 100) under their switch, kept in the desktop's own
/// options file and applied at once.
/// </summary>
public sealed class SettingPanel : Component
{
    public SceneObject? bgmToggle, seToggle, noticeToggle, vibrationToggle;
    public Button? creditBtn, makerAppBtn;
    public SceneObject? parent;
    public Prefab? creditDialog;
    public ToggleButton? toggleBGM;
    /// <summary>
    /// The music value last applied; Update acts only while the switch differs from it.
    /// </summary>
    public bool toggleBGMFg;
    public ToggleButton? toggleSE;
    public bool toggleSEFg;

    public Slider? musicSlider, effectsSlider;
    public Text? musicVolumeText, effectsVolumeText;

    private ToggleButton? _notice, _vibration;
    private bool _bound, _slidersBound;

    private static bool IsTablet => Platform.HasHost && Platform.Host.DeviceModel.Contains("iPad", StringComparison.Ordinal);

    /// <summary>
    /// Components already found are kept and missing ones looked up again, so this can run on every
    /// enable.
    /// </summary>
    private void Find()
    {
        toggleBGM ??= bgmToggle?.GetComponent<ToggleButton>();
        toggleSE ??= seToggle?.GetComponent<ToggleButton>();
        _notice ??= noticeToggle?.GetComponent<ToggleButton>();
        _vibration ??= vibrationToggle?.GetComponent<ToggleButton>();
    }

    protected override void OnEnable()
    {
        Find();
        BindSliders();
        var s = CommonData._storageAll;
        // Without a save record the pattern does not match and the switch shows off.
        toggleBGM?.SetItemToggle(s is { isSettingBgm: 1 });
        toggleSE?.SetItemToggle(s is { isSettingSe: 1 });
        _notice?.SetItemToggle(s is { isSettingNotice: 1 });
        // Taken after loading, so that opening the panel does not look like a change to Update.
        toggleBGMFg = toggleBGM?.ToggleValue ?? false;
        toggleSEFg = toggleSE?.ToggleValue ?? false;
        // On a tablet the vibration switch is hidden and not loaded, so OnDisable leaves its
        // stored value alone.
        if (IsTablet) Utilties.ObjectActiveChange(vibrationToggle, false);
        else _vibration?.SetItemToggle(s is { isSettingVibration: 1 });
    }

    protected override void Start()
    {
        if (_bound) return;
        _bound = true;
        creditBtn?.OnClick.AddListener(OnCreditButton, nameof(OnCreditButton));
        makerAppBtn?.OnClick.AddListener(OnMakerApp, nameof(OnMakerApp));
    }

    private void BindSliders()
    {
        if (bgmToggle == null) return;
        GameScene.AddVolumeSliders(this);
        // This method runs on every enable, but a second subscription would handle each move
        // twice. With either slider missing neither is bound, and the next enable tries again.
        if (!_slidersBound && musicSlider != null && effectsSlider != null)
        {
            _slidersBound = true;
            // A position of 49.6 is stored as 50; the label then shows the value read back from
            // AudioOptions.
            musicSlider.OnValueChanged += v => { AudioOptions.MusicVolume = (int)MathF.Round(v); ShowVolumes(); };
            effectsSlider.OnValueChanged += v => { AudioOptions.EffectsVolume = (int)MathF.Round(v); ShowVolumes(); };
        }
        if (musicSlider != null) musicSlider.Value = AudioOptions.MusicVolume;
        if (effectsSlider != null) effectsSlider.Value = AudioOptions.EffectsVolume;
        ShowVolumes();
    }

    private void ShowVolumes()
    {
        if (musicVolumeText != null) musicVolumeText.Value = AudioOptions.MusicVolume.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (effectsVolumeText != null) effectsVolumeText.Value = AudioOptions.EffectsVolume.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>Changes apply from the frame after the switch was pressed.</summary>
    protected override void Update()
    {
        var s = CommonData._storageAll;
        // A press in frame 100 sets switchedFrame to 100, so it is skipped in that frame and
        // applied in frame 101.
        if (toggleBGM != null && toggleBGM.ToggleValue != toggleBGMFg && toggleBGM.switchedFrame != Time.FrameCount)
        {
            if (toggleBGM.ToggleValue)
            {
                AudioManager.PlayBGM(CuePath.IslandMusic, loop: true);
                AudioManager.StopBGM(CuePath.FeverMusic);
            }
            else AudioManager.StopBGM();
            // Catching up here makes the branch run once per change.
            toggleBGMFg = toggleBGM.ToggleValue;
            if (s != null) s.isSettingBgm = toggleBGMFg ? 1 : 0;
        }
        if (toggleSE != null && toggleSE.ToggleValue != toggleSEFg && toggleSE.switchedFrame != Time.FrameCount)
        {
            if (!toggleSE.ToggleValue) AudioManager.StopAllSE();
            toggleSEFg = toggleSE.ToggleValue;
            if (s != null) s.isSettingSe = toggleSEFg ? 1 : 0;
            AudioManager.PlaySE(CuePath.Button);
        }
    }

    protected override void OnDisable()
    {
        var s = CommonData._storageAll;
        // With a record present, even a press that Update has not handled yet gets saved.
        if (s == null) return;
        if (toggleBGM != null) s.isSettingBgm = toggleBGM.ToggleValue ? 1 : 0;
        if (toggleSE != null) s.isSettingSe = toggleSE.ToggleValue ? 1 : 0;
        if (_notice != null) s.isSettingNotice = _notice.ToggleValue ? 1 : 0;
        if (!IsTablet && _vibration != null) s.isSettingVibration = _vibration.ToggleValue ? 1 : 0;
    }

    public void OnCreditButton()
    {
        AudioManager.PlaySE(CuePath.Button);
        if (creditDialog == null) return;
        // The dialog goes under this panel when no parent is set.
        var o = Scene.Instantiate(creditDialog, (parent ?? Owner).Transform);
        var anim = o.GetComponentInChildren<Animator>(includeInactive: true);
        if (anim != null) AnimManager.instance?.DialogPanelOpen(anim);
    }

    public void OnMakerApp()
    {
        AudioManager.PlaySE(CuePath.Button);
        if (Platform.HasHost) Platform.Host.OpenUrl(Utilties.GetMakerAppURL());
    }

    /// <summary>The notice and vibration switches (for the state dump).</summary>
    public ToggleButton? NoticeSwitch { get { Find(); return _notice; } }
    /// <summary>
    /// Find runs first, so the switch can be read before the panel was ever enabled.
    /// </summary>
    public ToggleButton? VibrationSwitch { get { Find(); return _vibration; } }
}
