/*
 * Mirrors the scene's audio sources into raylib voices, one per source that has wanted to play.
 * Update runs each frame: it stamps and syncs the voice of each tracked source, then releases
 * voices whose stamp is stale because their source left the scene. Sync binds native data when the
 * clip or loop flag changes, then applies play, stop, volume, pitch and pan. Looping clips stream
 * from native memory owned by the voice, while one-shots use an alias of a Sound cached per clip.
 * That cache is pruned only when the scene changes, and Dispose frees voices before cached sounds
 * and the device last.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Homeroom.Engine.Audio;
using Homeroom.Engine.Core;
using Homeroom.Engine.Rendering;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Homeroom.Engine.Raylib.Audio;

/// <summary>
/// Plays the active scene's <see cref="AudioSource"/>s through raylib. Each frame it follows the
/// sources' state (play, stop, volume, distance and side from <see cref="Camera.main"/>). With no
/// audio device it stays silent and does nothing.
/// </summary>
public sealed unsafe class RaylibAudio : IDisposable
{
    /// <summary>
    /// Largest shift of pan from the centre value 0.5, so pan stays between 0.15 and 0.85 and
    /// neither ear goes fully quiet.
    /// </summary>
    private const float MaxPan = 0.35f;

    private readonly Dictionary<AudioSource, Voice> _voices = [];
    /// <summary>
    /// Holds the same voices as the dictionary, in a form that can be walked by index while entries
    /// are removed.
    /// </summary>
    private readonly List<Voice> _voiceList = [];
    /// <summary>
    /// Owns the loaded one-shot sounds; voices hold only aliases of them.
    /// </summary>
    private readonly Dictionary<AudioClip, Sound> _sounds = [];
    private readonly bool _ready;
    /// <summary>
    /// Number of the current update; a voice carrying an older number was not visited this frame.
    /// </summary>
    private int _stamp;
    private Scene? _lastScene;

    /// <summary>Opens the default audio device; call after the window is open.</summary>
    public RaylibAudio()
    {
        try
        {
            AlsaMessages.Silence();
            // A missing device is reported once below, not also by raylib's own warning.
            Rl.SetTraceLogLevel(TraceLogLevel.Error);
            Rl.InitAudioDevice();
            Rl.SetTraceLogLevel(TraceLogLevel.Warning);
            _ready = Rl.IsAudioDeviceReady();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or SEHException)
        {
            // Only a missing or failing native library is tolerated here, and it leads to silent
            // running; other exceptions propagate.
            Log.Warning($"audio: {e.Message}");
            _ready = false;
        }
        if (!_ready)
        {
            Log.Info("audio: no audio device, running silent");
        }
    }

    /// <summary>True when sound reaches a device.</summary>
    public bool IsReady => _ready;

    /// <summary>Voices that currently hold native sound data.</summary>
    public int VoiceCount => _voiceList.Count;

    /// <summary>After the frame's game update: starts, stops and adjusts voices to match the scene's sources.</summary>
    public void Update(Scene? scene)
    {
        if (!_ready)
        {
            return;
        }
        _stamp++;
        var camera = scene != null ? Camera.MainOf(scene) : null;
        // Without a camera the listener sits at the world origin with +X as its right side.
        var ears = camera != null ? camera.transform.position : Vector3.Zero;
        var right = camera != null ? camera.transform.right : Vector3.UnitX;
        if (scene != null)
        {
            var sources = scene.Tracked<AudioSource>();
            for (int i = 0; i < sources.Count; i++)
            {
                var source = sources[i];
                bool wanted = source.isPlaying && source.isActiveAndEnabled;
                if (!_voices.TryGetValue(source, out var voice))
                {
                    // A source that is not wanted gets no voice until it first plays, so idle
                    // sources cost only a lookup.
                    if (!wanted)
                    {
                        continue;
                    }
                    voice = new Voice(source);
                    _voices.Add(source, voice);
                    _voiceList.Add(voice);
                }
                voice.Seen = _stamp;
                Sync(voice, wanted, ears, right);
            }
        }
        // Walks backwards because RemoveAt shifts later entries down, and those have been visited
        // already. With a null scene nothing was stamped, so every voice goes.
        for (int i = _voiceList.Count - 1; i >= 0; i--)
        {
            var voice = _voiceList[i];
            if (voice.Seen != _stamp)
            {
                Release(voice);
                _voices.Remove(voice.Source);
                _voiceList.RemoveAt(i);
            }
        }
        // Runs after stale voices are gone; otherwise clips of the old scene would still count as
        // used.
        if (scene != _lastScene)
        {
            _lastScene = scene;
            ReleaseUnused();
        }
    }

    /// <summary>Frees cached clip data that no voice uses (between scenes).</summary>
    private void ReleaseUnused()
    {
        if (_sounds.Count == 0)
        {
            return;
        }
        // Clips are gathered first and removed after the loop, so the dictionary is not changed
        // while its keys are enumerated. The list is created only when needed.
        List<AudioClip>? unused = null;
        foreach (var clip in _sounds.Keys)
        {
            bool used = false;
            foreach (var voice in _voiceList)
            {
                used |= ReferenceEquals(voice.Clip, clip);
            }
            if (!used)
            {
                (unused ??= []).Add(clip);
            }
        }
        if (unused == null)
        {
            return;
        }
        foreach (var clip in unused)
        {
            Rl.UnloadSound(_sounds[clip]);
            _sounds.Remove(clip);
        }
    }

    public void Dispose()
    {
        if (!_ready)
        {
            return;
        }
        // Aliases share the sample data of the cached sounds, so they must be released before
        // those sounds are unloaded below.
        foreach (var voice in _voiceList)
        {
            Release(voice);
        }
        _voiceList.Clear();
        _voices.Clear();
        foreach (var sound in _sounds.Values)
        {
            Rl.UnloadSound(sound);
        }
        _sounds.Clear();
        Rl.CloseAudioDevice();
    }

    private void Sync(Voice voice, bool wanted, Vector3 ears, Vector3 right)
    {
        var source = voice.Source;
        // A change of loop also needs a new bind, because looping and one-shot playback use
        // different raylib objects.
        if (wanted && (!ReferenceEquals(voice.Clip, source.clip) || voice.Streamed != source.loop))
        {
            Release(voice);
            Bind(voice, source.clip!, source.loop);
        }
        // Still null when nothing was ever bound or the bind failed; there is no native object to
        // touch then.
        if (voice.Clip == null)
        {
            return;
        }
        // A changed PlaySerial means play was requested again, which restarts a voice even if it
        // is already sounding. Storing it below makes each new value trigger one start.
        bool restart = wanted && source.PlaySerial != voice.Serial;
        voice.Serial = source.PlaySerial;
        if (!wanted)
        {
            if (voice.Playing)
            {
                if (voice.Streamed) Rl.StopMusicStream(voice.Music); else Rl.StopSound(voice.Sound);
                voice.Playing = false;
            }
            return;
        }
        float volume = source.EffectiveVolume(ears);
        float pan = 0.5f;
        if (source.spatial)
        {
            var toSource = source.transform.position - ears;
            float distance = toSource.Length();
            // A source practically at the listener has no usable direction, so it stays centred
            // and the division by a near-zero length is avoided. Directly to the right the dot
            // product is 1 and pan is 0.5 - 0.35 = 0.15; directly to the left it is 0.85.
            if (distance > 1e-3f)
            {
                // raylib's pan is 1 for the left ear, 0 for the right.
                pan = 0.5f - Vector3.Dot(toSource / distance, right) * MaxPan;
            }
        }
        if (voice.Streamed)
        {
            var music = voice.Music;
            Rl.SetMusicVolume(music, volume);
            Rl.SetMusicPitch(music, source.pitch);
            Rl.SetMusicPan(music, pan);
            if (restart)
            {
                Rl.StopMusicStream(music);
                Rl.PlayMusicStream(music);
            }
            // Refills the stream's buffers; without this call each frame the music would run dry.
            Rl.UpdateMusicStream(music);
        }
        else
        {
            var sound = voice.Sound;
            Rl.SetSoundVolume(sound, volume);
            Rl.SetSoundPitch(sound, source.pitch);
            Rl.SetSoundPan(sound, pan);
            if (restart)
            {
                Rl.PlaySound(sound);
            }
        }
        voice.Playing = true;
    }

    /// <summary>
    /// Expects a voice that holds nothing, since Sync releases it first. Clip is set only on
    /// success, so an empty or failed clip leaves the voice unbound.
    /// </summary>
    private void Bind(Voice voice, AudioClip clip, bool streamed)
    {
        if (clip.samples.Length == 0)
        {
            return;
        }
        if (streamed)
        {
            // A looping music stream plays its seam without a gap; raylib reads the file image as it
            // streams, so the bytes live in native memory until the stream is unloaded.
            int size = WavEncoder.SizeOf(clip);
            var data = (byte*)NativeMemory.Alloc((nuint)size);
            WavEncoder.Encode(clip, new Span<byte>(data, size));
            var music = LoadMusic(data, size);
            if (!Rl.IsMusicValid(music))
            {
                // The voice has not taken ownership yet, so nothing else would free this block.
                NativeMemory.Free(data);
                Log.Warning($"audio: could not stream '{clip.name}'");
                return;
            }
            music.Looping = true;
            voice.Music = music;
            voice.MusicData = data;
        }
        else
        {
            if (!_sounds.TryGetValue(clip, out var sound))
            {
                sound = LoadSound(clip);
                if (!Rl.IsSoundValid(sound))
                {
                    Log.Warning($"audio: could not load '{clip.name}'");
                    return;
                }
                _sounds.Add(clip, sound);
            }
            // An alias per source lets two sources play one clip over each other.
            voice.Sound = Rl.LoadSoundAlias(sound);
        }
        voice.Clip = clip;
        voice.Streamed = streamed;
        // Differs from the source's serial in normal use, so Sync starts the newly bound clip in
        // the same pass.
        voice.Serial = -1;
    }

    private static Sound LoadSound(AudioClip clip)
    {
        var bytes = new byte[WavEncoder.SizeOf(clip)];
        WavEncoder.Encode(clip, bytes);
        var wave = Rl.LoadWaveFromMemory(".wav", bytes);
        var sound = Rl.LoadSoundFromWave(wave);
        // The sound keeps its own copy of the samples, so the decoded wave can go at once.
        Rl.UnloadWave(wave);
        return sound;
    }

    private static Music LoadMusic(byte* data, int size)
    {
        // raylib picks the decoder from this C string, which must end in a zero byte and stay
        // pinned during the call.
        fixed (byte* type = ".wav\0"u8)
        {
            return Rl.LoadMusicStreamFromMemory((sbyte*)type, data, size);
        }
    }

    /// <summary>
    /// Does nothing on an unbound voice, so it can be called before any bind and repeated.
    /// </summary>
    private static void Release(Voice voice)
    {
        if (voice.Clip == null)
        {
            return;
        }
        if (voice.Streamed)
        {
            Rl.StopMusicStream(voice.Music);
            Rl.UnloadMusicStream(voice.Music);
            // Freed only after the unload, because the stream reads from this memory until then.
            NativeMemory.Free(voice.MusicData);
            voice.MusicData = null;
        }
        else
        {
            Rl.StopSound(voice.Sound);
            Rl.UnloadSoundAlias(voice.Sound);
        }
        voice.Clip = null;
        voice.Playing = false;
    }

    private sealed class Voice(AudioSource source)
    {
        public readonly AudioSource Source = source;
        /// <summary>
        /// Null means the voice holds no native data; the fields below are meaningful only while
        /// this is set.
        /// </summary>
        public AudioClip? Clip;
        /// <summary>
        /// Selects which handle is live: Music with MusicData when true, Sound when false.
        /// </summary>
        public bool Streamed;
        public Sound Sound;
        public Music Music;
        public byte* MusicData;
        public int Serial = -1;
        public bool Playing;
        public int Seen;
    }
}
