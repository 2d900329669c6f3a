using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace DinoOrbs.Engine.Raylib;

/// <summary>
/// Plays engine clips on the audio device. Each clip becomes a 16-bit sound once, with a few
/// aliases so quick repeats overlap. With no device (no sound card, a CI box) it stays silent:
/// every call checks the device first, because raylib's sound calls crash without one.
/// The music is one 16-bit stream that raylib's mixing thread fills from the engine's music
/// player as it goes, so no track is ever held whole.
/// </summary>
internal sealed unsafe class RaylibAudio : IAudioSink, IDisposable
{
    private const int Voices = 4;
    /// <summary>
    /// Reaching this many clips empties the whole store, which also cuts off sounds still playing.
    /// </summary>
    private const int ClipLimit = 256;

    private sealed class Voice
    {
        public readonly Sound[] Sounds = new Sound[Voices];
        /// <summary>
        /// Where the next search for a free voice begins.
        /// </summary>
        public int Next;
    }

    private readonly Dictionary<int, Voice?> _clips = new();
    private bool _opened;
    private AudioStream _music;
    private bool _musicOpen;

    // The mixing thread's callback has no state argument: one device, one music player.
    private static volatile MusicPlayer? _player;
    private static float[] _mix = new float[8192];

    public RaylibAudio()
    {
        try
        {
            RL.InitAudioDevice();
            _opened = RL.IsAudioDeviceReady();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or SEHException)
        {
            Debug.LogWarning($"Audio device could not be opened: {e.Message}");
        }
        if (!_opened) Debug.LogWarning("No audio device: the game runs silent");
    }

    public bool Ready => _opened && RL.IsAudioDeviceReady();

    public void Play(AudioClip clip, float volume)
    {
        if (!Ready || clip == null) return;
        if (!_clips.TryGetValue(clip.Id, out var voice))
        {
            if (_clips.Count >= ClipLimit) UnloadAll();
            voice = Load(clip);
            _clips[clip.Id] = voice;
        }
        if (voice == null) return;

        // A free voice if there is one, else the one that started longest ago.
        int pick = voice.Next;
        // With Next at 2 the order is 2, 3, 0, 1. If 0 is the first free one it is picked and Next
        // becomes 1; if none is free, voice 2 is stopped and started again.
        for (int i = 0; i < Voices; i++)
        {
            int k = (voice.Next + i) % Voices;
            if (!RL.IsSoundPlaying(voice.Sounds[k])) { pick = k; break; }
        }
        voice.Next = (pick + 1) % Voices;
        var s = voice.Sounds[pick];
        RL.StopSound(s);
        RL.SetSoundVolume(s, Math.Clamp(volume, 0f, 1f));
        RL.PlaySound(s);
    }

    public void AttachMusic(MusicPlayer music)
    {
        _player = music;
        if (!Ready || _musicOpen) return;
        _music = RL.LoadAudioStream(MusicPlayer.SampleRate, 16, 1);
        if (!RL.IsAudioStreamValid(_music))
        {
            Debug.LogWarning("The music stream could not be opened: the game plays without music");
            return;
        }
        RL.SetAudioStreamCallback(_music, &FillMusic);
        RL.PlayAudioStream(_music);
        _musicOpen = true;
    }

    // Runs on raylib's mixing thread. Nothing may escape into native code: a fault plays silence.
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void FillMusic(void* buffer, uint frames)
    {
        var output = new Span<short>(buffer, (int)frames);
        try
        {
            var player = _player;
            if (player == null) { output.Clear(); return; }
            if (_mix.Length < frames) _mix = new float[frames];
            var mix = _mix.AsSpan(0, (int)frames);
            player.Read(mix);
            Pcm16.Convert(mix, output);
        }
        catch
        {
            output.Clear();
        }
    }

    private static Voice? Load(AudioClip clip)
    {
        var samples = clip.Samples;
        if (samples == null || samples.Length == 0 || clip.SampleRate <= 0) return null;
        short* data = (short*)NativeMemory.Alloc((nuint)samples.Length, sizeof(short));
        try
        {
            for (int i = 0; i < samples.Length; i++)
            {
                data[i] = Pcm16.From(samples[i]);
            }
            var wave = new Wave
            {
                SampleCount = (uint)samples.Length, // frames; the clip is mono
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 16,
                Channels = 1,
                Data = data,
            };
            var main = RL.LoadSoundFromWave(wave);
            if (!RL.IsSoundValid(main))
            {
                Debug.LogWarning($"Sound '{clip.name}' could not be loaded");
                return null;
            }
            var voice = new Voice();
            voice.Sounds[0] = main;
            for (int i = 1; i < Voices; i++) voice.Sounds[i] = RL.LoadSoundAlias(main);
            return voice;
        }
        finally
        {
            NativeMemory.Free(data);
        }
    }

    private void UnloadAll()
    {
        if (RL.IsAudioDeviceReady())
            foreach (var v in _clips.Values)
            {
                if (v == null) continue;
                // Aliases go before the sound whose data they share.
                for (int i = 1; i < Voices; i++) RL.UnloadSoundAlias(v.Sounds[i]);
                RL.UnloadSound(v.Sounds[0]);
            }
        _clips.Clear();
    }

    public void Dispose()
    {
        if (!_opened) return;
        if (_musicOpen && RL.IsAudioDeviceReady())
        {
            RL.StopAudioStream(_music);
            RL.UnloadAudioStream(_music);
        }
        _musicOpen = false;
        _player = null;
        UnloadAll();
        if (RL.IsAudioDeviceReady()) RL.CloseAudioDevice();
        _opened = false;
    }
}
