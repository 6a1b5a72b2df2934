using Ragbones.Engine;

namespace Ragbones.Game;

/// <summary>
/// The settings panel: music, sound and vibration sliders edited on the side and written to the
/// profile only by the save button, together with the window settings of the desktop when the
/// panel has them and the player's answer to ads. Opening the panel again shows what is stored, so unsaved moves are dropped.
/// </summary>
public sealed class Setting : Component
{
    public Slider? slider_music;
    public Slider? slider_sound;
    public Slider? slider_vibration;
    public float temp_music = 1f;
    public float temp_sound = 1f;
    public int temp_vibration = 1;
    /// <summary>The window settings on the same panel; absent where the platform has none to offer.</summary>
    public DisplaySettingsPanel? displaySettings;
    /// <summary>The ads switch on the same panel.</summary>
    public AdsSetting? adsSetting;

    protected override void OnEnable()
    {
        var data = GameData.Instance;
        temp_music = data.MusicVolume;
        temp_sound = data.SoundVolume;
        temp_vibration = data.VibrationState;
        slider_music?.SetValueWithoutNotify(temp_music);
        slider_sound?.SetValueWithoutNotify(temp_sound);
        slider_vibration?.SetValueWithoutNotify(temp_vibration);
    }

    public void MusicChange(float v)
    {
        temp_music = v;
        SoundController.Instance?.MusicVolumeChanged();
    }

    public void SoundChange(float v) => temp_sound = v;

    public void VibrationChange(float v) => temp_vibration = (int)v;

    public void SaveValues()
    {
        var data = GameData.Instance;
        data.MusicVolume = temp_music;
        data.SoundVolume = temp_sound;
        data.VibrationState = temp_vibration;
        SoundController.Instance?.SoundEffectsVolumeWasChanged();
        displaySettings?.Save();
        adsSetting?.Save();
    }

    public void PlayButtonClickSound() => SoundController.Instance?.ButtonClickPlay();
}
