using Kestor.Platform.Audio;
using Kestor.Platform.Services;
using Raylib_cs;

namespace Kestor.Desktop.Audio;

/// <summary>
/// One-shot sounds through raylib's audio device. Each clip becomes a sound once, with a few aliases
/// as voices so the same clip can overlap itself (a combo plays one sound after another). Without an
/// audio device every call does nothing: raylib crashes on an alias of a sound that did not load.
/// </summary>
internal sealed unsafe class RaylibAudioOutput : IAudioOutput, IDisposable
{
    /// <summary>How many copies of one clip can sound at once; a further play cuts the oldest.</summary>
    public const int VoicesPerClip = 6;

    private readonly Dictionary<AudioClip, ClipVoices?> clips = [];
    private readonly ILog log;
    private long plays;

    public RaylibAudioOutput(ILog log)
    {
        this.log = log;
        Raylib.InitAudioDevice();
        IsReady = Raylib.IsAudioDeviceReady();
        if (!IsReady)
            log.Warning("audio: no audio device; the game runs silent");
    }

    public bool IsReady { get; private set; }

    /// <summary>Sets how loud every sound plays (0..1); muted is silent whatever the volume.</summary>
    public void SetVolume(float volume, bool muted)
    {
        if (IsReady)
            Raylib.SetMasterVolume(muted ? 0f : Math.Clamp(volume, 0f, 1f));
    }

    public void PlayOneShot(AudioClip clip, float volume, float pitch, int priority)
    {
        if (!IsReady || volume <= 0f || pitch <= 0f)
            return;
        if (!clips.TryGetValue(clip, out var voices))
        {
            voices = Load(clip);
            clips[clip] = voices;
        }
        if (voices is null)
            return;
        var voice = voices.Pick(priority);
        if (voice is null)
            return;
        var sound = voice.Value.sound;
        Raylib.SetSoundVolume(sound, Math.Clamp(volume, 0f, 1f));
        Raylib.SetSoundPitch(sound, pitch);
        Raylib.PlaySound(sound);
        voices.Started(voice.Value.index, ++plays, priority);
    }

    public void Dispose()
    {
        if (!IsReady)
            return;
        foreach (var voices in clips.Values)
            voices?.Unload();
        clips.Clear();
        Raylib.CloseAudioDevice();
        IsReady = false;
    }

    private ClipVoices? Load(AudioClip clip)
    {
        if (clip.Samples.Length == 0 || clip.SampleRate <= 0)
        {
            log.Warning($"audio: clip {clip.Name} has no samples and is not played");
            return null;
        }
        var data = (short*)Raylib.MemAlloc((uint)(clip.Samples.Length * sizeof(short)));
        for (int i = 0; i < clip.Samples.Length; i++)
            data[i] = (short)(Math.Clamp(clip.Samples[i], -1f, 1f) * short.MaxValue);
        var wave = new Wave
        {
            SampleCount = (uint)clip.Samples.Length,
            SampleRate = (uint)clip.SampleRate,
            SampleSize = 16,
            Channels = 1,
            Data = data,
        };
        var sound = Raylib.LoadSoundFromWave(wave);
        Raylib.MemFree(data);
        if (!Raylib.IsSoundValid(sound))
        {
            log.Warning($"audio: clip {clip.Name} could not be loaded and is not played");
            return null;
        }
        return new ClipVoices(sound);
    }

    /// <summary>One clip's sound and its aliases, with which one started when.</summary>
    private sealed class ClipVoices
    {
        private readonly Sound source;
        private readonly Sound[] voices = new Sound[VoicesPerClip];
        private readonly long[] startedAt = new long[VoicesPerClip];
        private readonly int[] priorities = new int[VoicesPerClip];

        public ClipVoices(Sound source)
        {
            this.source = source;
            voices[0] = source;
            for (int i = 1; i < VoicesPerClip; i++)
                voices[i] = Raylib.LoadSoundAlias(source);
        }

        /// <summary>A free voice, else the oldest one that is no more important than this play.</summary>
        public (Sound sound, int index)? Pick(int priority)
        {
            int oldest = -1;
            for (int i = 0; i < VoicesPerClip; i++)
            {
                if (!Raylib.IsSoundValid(voices[i]))
                    continue;
                if (!Raylib.IsSoundPlaying(voices[i]))
                    return (voices[i], i);
                if (priorities[i] >= priority && (oldest < 0 || startedAt[i] < startedAt[oldest]))
                    oldest = i;
            }
            if (oldest < 0)
                return null;
            Raylib.StopSound(voices[oldest]);
            return (voices[oldest], oldest);
        }

        public void Started(int index, long order, int priority)
        {
            startedAt[index] = order;
            priorities[index] = priority;
        }

        public void Unload()
        {
            for (int i = 1; i < VoicesPerClip; i++)
            {
                if (Raylib.IsSoundValid(voices[i]))
                    Raylib.UnloadSoundAlias(voices[i]);
            }
            Raylib.UnloadSound(source);
        }
    }
}
