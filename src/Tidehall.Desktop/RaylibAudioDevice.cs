using System.Runtime.InteropServices;
using Raylib_cs;
using Tidehall.Platform;

namespace Tidehall.Desktop;

/// <summary>
/// Plays the game's clips through raylib's audio device: one-shots as sounds with a few aliases so
/// the same effect can overlap itself, looping sources as a stream fed from the clip every frame.
/// </summary>
public sealed unsafe class RaylibAudioDevice : IAudioDevice, IDisposable
{
    private const int Voices = 4;
    private const int StreamChunk = 4096;
    private readonly Dictionary<AudioClip, ClipVoices> _clips = new();
    private readonly Dictionary<AudioSource, LoopingStream> _loops = new();

    private RaylibAudioDevice() { }

    /// <summary>Opens the device; null (after one line on standard error) when the machine has none.</summary>
    public static RaylibAudioDevice? TryOpen()
    {
        Raylib.SetAudioStreamBufferSizeDefault(StreamChunk);
        Raylib.InitAudioDevice();
        if (Raylib.IsAudioDeviceReady()) return new RaylibAudioDevice();
        Console.Error.WriteLine("tidehall: no sound device could be opened; playing silently");
        return null;
    }

    public void Play(AudioSource source)
    {
        if (source.clip == null) return;
        if (!source.loop)
        {
            PlayOneShot(source, source.clip, 1f);
            return;
        }
        if (!_loops.TryGetValue(source, out var loop))
        {
            loop = new LoopingStream(source.clip);
            _loops[source] = loop;
            loop.Fill();
            Raylib.SetAudioStreamVolume(loop.Stream, source.volume);
            Raylib.PlayAudioStream(loop.Stream);
        }
        else if (!loop.Playing) Raylib.ResumeAudioStream(loop.Stream);
        loop.Playing = true;
    }

    public void Pause(AudioSource source)
    {
        if (_loops.TryGetValue(source, out var loop) && loop.Playing)
        {
            Raylib.PauseAudioStream(loop.Stream);
            loop.Playing = false;
        }
    }

    public bool IsPlaying(AudioSource source) => _loops.TryGetValue(source, out var loop) && loop.Playing;

    public void PlayOneShot(AudioSource source, AudioClip clip, float volumeScale)
    {
        if (!_clips.TryGetValue(clip, out var voices))
        {
            voices = new ClipVoices(clip);
            _clips[clip] = voices;
        }
        var sound = voices.Next();
        Raylib.SetSoundVolume(sound, source.volume * volumeScale);
        Raylib.PlaySound(sound);
    }

    /// <summary>Feeds the looping streams; the host calls it once per frame.</summary>
    public void Update()
    {
        foreach (var loop in _loops.Values) loop.Fill();
    }

    public void Dispose()
    {
        foreach (var v in _clips.Values) v.Dispose();
        foreach (var l in _loops.Values) l.Dispose();
        _clips.Clear();
        _loops.Clear();
        Raylib.CloseAudioDevice();
    }

    private sealed class ClipVoices : IDisposable
    {
        private readonly Sound[] _voices = new Sound[Voices];
        private int _next;

        public ClipVoices(AudioClip clip)
        {
            var handle = GCHandle.Alloc(clip.Samples, GCHandleType.Pinned);
            try
            {
                var wave = new Wave
                {
                    SampleCount = (uint)clip.Samples.Length, SampleRate = (uint)clip.SampleRate, SampleSize = 32, Channels = 1,
                    Data = (void*)handle.AddrOfPinnedObject(),
                };
                _voices[0] = Raylib.LoadSoundFromWave(wave);
            }
            finally { handle.Free(); }
            for (int i = 1; i < Voices; i++) _voices[i] = Raylib.LoadSoundAlias(_voices[0]);
        }

        public Sound Next()
        {
            for (int i = 0; i < Voices; i++)
                if (!Raylib.IsSoundPlaying(_voices[i])) return _voices[i];
            var oldest = _voices[_next];
            _next = (_next + 1) % Voices;
            Raylib.StopSound(oldest);
            return oldest;
        }

        public void Dispose()
        {
            for (int i = 1; i < Voices; i++) Raylib.UnloadSoundAlias(_voices[i]);
            Raylib.UnloadSound(_voices[0]);
        }
    }

    /// <summary>The two buffers of a playing stream, as <see cref="LoopFeed"/> sees them.</summary>
    public interface IStreamBuffers
    {
        /// <summary>Whether a buffer has been played and waits for new samples.</summary>
        bool Processed();
        void Update(float[] chunk);
    }

    /// <summary>Copies a looping clip, chunk after chunk, into the buffers of a stream.</summary>
    public static class LoopFeed
    {
        /// <summary>
        /// Refills the buffers played since the last call, at most <see cref="MaxChunks"/> (a stream has
        /// two): a device that takes them faster than it plays (a null device) is not fed for as long as
        /// it asks, holding up the frame.
        /// </summary>
        public const int MaxChunks = 2;

        public static void Fill<T>(ref T buffers, float[] samples, ref int cursor, float[] chunk) where T : IStreamBuffers
        {
            for (int n = 0; n < MaxChunks && buffers.Processed(); n++)
            {
                for (int i = 0; i < chunk.Length; i++)
                {
                    chunk[i] = samples[cursor];
                    if (++cursor >= samples.Length) cursor = 0;
                }
                buffers.Update(chunk);
            }
        }
    }

    private sealed class LoopingStream : IDisposable
    {
        private readonly float[] _samples;
        private readonly float[] _chunk = new float[StreamChunk];
        private int _cursor;

        public LoopingStream(AudioClip clip)
        {
            _samples = clip.Samples;
            Stream = Raylib.LoadAudioStream((uint)clip.SampleRate, 32, 1);
        }

        public AudioStream Stream { get; }
        public bool Playing;

        public void Fill()
        {
            var buffers = new Buffers(Stream);
            LoopFeed.Fill(ref buffers, _samples, ref _cursor, _chunk);
        }

        public void Dispose() => Raylib.UnloadAudioStream(Stream);

        private readonly struct Buffers(AudioStream stream) : IStreamBuffers
        {
            public bool Processed() => Raylib.IsAudioStreamProcessed(stream);

            public void Update(float[] chunk)
            {
                fixed (float* p = chunk) Raylib.UpdateAudioStream(stream, p, chunk.Length);
            }
        }
    }
}
