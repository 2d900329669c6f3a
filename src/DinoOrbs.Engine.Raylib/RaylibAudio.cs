/*
 * Turns engine clips into raylib sounds and plays them. Play looks a clip up by Id, has Load
 * convert it on first use, then picks one of its voices and starts it. The sounds stay in _clips
 * until the clip limit is reached or Dispose runs, and both go through UnloadAll. RaylibPlatform
 * may construct this on a worker thread, and waits for it before any clip is played.
 */
using System.Runtime.InteropServices;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace DinoOrbs.Engine.Raylib;

/// <summary>
/// Plays engine clips on the audio device. Each clip becomes a 16-bit sound once, with a few
/// aliases so quick repeats overlap. With no device (no sound card, a CI box) it stays silent:
/// every call checks the device first, because raylib's sound calls crash without one.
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

    /// <summary>
    /// A null value marks a clip that could not be loaded, so it isn't tried again on each Play
    /// until the store is emptied.
    /// </summary>
    private readonly Dictionary<int, Voice?> _clips = new();
    private bool _opened;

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

    private static Voice? Load(AudioClip clip)
    {
        var samples = clip.Samples;
        if (samples == null || samples.Length == 0 || clip.SampleRate <= 0) return null;
        short* data = (short*)NativeMemory.Alloc((nuint)samples.Length, sizeof(short));
        try
        {
            for (int i = 0; i < samples.Length; i++)
            {
                // NaN and infinities become silence, and the clamp keeps the product within the
                // range of a short.
                float v = float.IsFinite(samples[i]) ? Math.Clamp(samples[i], -1f, 1f) : 0f;
                // 0.5 gives 16383.5, which rounds to 16384; -1 gives -32767.
                data[i] = (short)MathF.Round(v * 32767f);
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
            // Aliases play the main sound's sample data with their own playing state and volume,
            // so extra voices cost no further copies.
            for (int i = 1; i < Voices; i++) voice.Sounds[i] = RL.LoadSoundAlias(main);
            return voice;
        }
        finally
        {
            // The loaded sound has its own copy of the samples, so the buffer is freed on every
            // path.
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
        UnloadAll();
        if (RL.IsAudioDeviceReady()) RL.CloseAudioDevice();
        // Makes Ready false, so a later Play does nothing and a second Dispose returns early.
        _opened = false;
    }
}
