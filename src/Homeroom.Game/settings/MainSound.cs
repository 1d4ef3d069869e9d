/*
 * Holds the two volumes in _sound and _music, which Start loads and Update pushes to the audio
 * objects. The change methods only set and store a number, so a new volume is heard from the next
 * Update.
 */
using Homeroom.Engine.Audio;
using Homeroom.Engine.Settings;

namespace Homeroom.Game.Settings;

/// <summary>The master and music volumes: read from the store before the first frame, applied every frame, saved on change.</summary>
public sealed class MainSound : Behaviour
{
    public Slider? _soundSlider;
    public float _sound;
    public Slider? _musicSlider;
    public AudioSource? _musicSource;
    public float _music;

    public override void Start()
    {
        _sound = SettingsValues.ReadVolume(SavedKeys.Sound, SavedKeys.SoundDefault);
        if (_soundSlider != null)
        {
            _soundSlider.value = _sound;
        }
        _music = SettingsValues.ReadVolume(SavedKeys.Music, SavedKeys.MusicDefault);
        if (_musicSlider != null)
        {
            _musicSlider.value = _music;
        }
    }

    public override void Update()
    {
        AudioListener.volume = _sound;
        // The music source is optional; without it the music volume is still kept and saved.
        if (_musicSource != null)
        {
            _musicSource.volume = _music;
        }
    }

    public void SoundChange(float volume)
    {
        // Infinite values and NaN are ignored, leaving the last volume in place; finite ones are
        // clamped before saving, so 1.3 is stored as 1.
        if (float.IsFinite(volume))
        {
            _sound = Math.Clamp(volume, 0f, 1f);
            SettingsStore.SetFloat(SavedKeys.Sound, _sound);
        }
    }

    public void MusicSoundChange(float musicvolume)
    {
        if (float.IsFinite(musicvolume))
        {
            _music = Math.Clamp(musicvolume, 0f, 1f);
            SettingsStore.SetFloat(SavedKeys.Music, _music);
        }
    }
}
