using System.Runtime.InteropServices;
using Raylib_cs;
using Velthornix.Engine.Audio;
using Velthornix.Engine.Logging;
using RL = Raylib_cs.Raylib;

namespace Velthornix.Engine.Raylib.Audio;

/// <summary>
/// Plays the audio system's voices through raylib: each voice is a music stream over its clip's encoded WAV
/// or Ogg bytes, so long tracks stream and looping, seeking, pausing, gain and pitch are the stream's own.
/// The audio device opens on the first voice; when it cannot open (a machine without sound, CI) every voice
/// is silent, a warning is logged once and nothing fails.
/// </summary>
/// <remarks>
/// Main thread only (the audio system calls it in the drawing phase). Streams are refilled when the system
/// sets a voice's parameters, which it does every frame for every playing voice.
/// </remarks>
public sealed unsafe class RaylibAudioOutput : IAudioOutput, IDisposable
{
    private static readonly Logger s_log = Log.For("RaylibAudioOutput");
    private readonly Dictionary<int, Voice> _voices = new();
    private DeviceState _device;

    private enum DeviceState
    {
        NotOpened,
        Open,
        Unavailable,
        Closed,
    }

    private sealed class Voice
    {
        public Music Music;
        public byte* Data;
        public bool Paused;
    }

    /// <summary>True once the audio device is open and voices make sound.</summary>
    public bool isAvailable => _device == DeviceState.Open;

    /// <inheritdoc />
    public void StartVoice(int voice, AudioClip clip, float offsetSeconds, bool loop)
    {
        if (!EnsureDevice())
        {
            return;
        }
        StopVoice(voice);
        var bytes = clip.encodedData.Span;
        if (bytes.Length == 0 || clip.encoding == AudioEncoding.None)
        {
            // A clip with no encoded sound (made in code for its length only) plays silently.
            return;
        }
        // raylib decodes from the memory it is given for as long as the stream lives, so the bytes get a
        // native copy that is freed with the stream.
        var data = (byte*)NativeMemory.Alloc((nuint)bytes.Length);
        bytes.CopyTo(new Span<byte>(data, bytes.Length));
        var fileType = clip.encoding == AudioEncoding.Vorbis ? ".ogg"u8 : ".wav"u8;
        Music music;
        fixed (byte* type = fileType)
        {
            sbyte* terminated = stackalloc sbyte[8];
            int i = 0;
            for (; i < fileType.Length; i++)
            {
                terminated[i] = (sbyte)type[i];
            }
            terminated[i] = 0;
            music = RL.LoadMusicStreamFromMemory(terminated, data, bytes.Length);
        }
        if (!RL.IsMusicValid(music))
        {
            NativeMemory.Free(data);
            s_log.Warning($"Clip '{clip.name}' could not be opened for playing.");
            return;
        }
        music.Looping = loop;
        RL.PlayMusicStream(music);
        if (offsetSeconds > 0f)
        {
            RL.SeekMusicStream(music, offsetSeconds);
        }
        _voices[voice] = new Voice { Music = music, Data = data };
    }

    /// <inheritdoc />
    public void StopVoice(int voice)
    {
        if (_voices.Remove(voice, out var v))
        {
            Release(v);
        }
    }

    /// <inheritdoc />
    public void SetVoicePaused(int voice, bool paused)
    {
        if (!_voices.TryGetValue(voice, out var v) || v.Paused == paused)
        {
            return;
        }
        v.Paused = paused;
        if (paused)
        {
            RL.PauseMusicStream(v.Music);
        }
        else
        {
            RL.ResumeMusicStream(v.Music);
        }
    }

    /// <inheritdoc />
    public void SetVoiceParameters(int voice, float gain, float pitch)
    {
        if (!_voices.TryGetValue(voice, out var v))
        {
            return;
        }
        RL.SetMusicVolume(v.Music, Math.Clamp(gain, 0f, 1f));
        RL.SetMusicPitch(v.Music, pitch > 0f ? pitch : 1f);
        RL.UpdateMusicStream(v.Music);
    }

    /// <summary>Stops every voice and closes the audio device.</summary>
    public void Dispose()
    {
        foreach (var v in _voices.Values)
        {
            Release(v);
        }
        _voices.Clear();
        if (_device == DeviceState.Open)
        {
            RL.CloseAudioDevice();
        }
        _device = DeviceState.Closed;
    }

    private bool EnsureDevice()
    {
        if (_device == DeviceState.NotOpened)
        {
            try
            {
                RL.InitAudioDevice();
                _device = RL.IsAudioDeviceReady() ? DeviceState.Open : DeviceState.Unavailable;
            }
            catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
            {
                _device = DeviceState.Unavailable;
            }
            if (_device == DeviceState.Unavailable)
            {
                s_log.Warning("No audio device could be opened; sound is off for this run.");
            }
        }
        return _device == DeviceState.Open;
    }

    private static void Release(Voice v)
    {
        RL.StopMusicStream(v.Music);
        RL.UnloadMusicStream(v.Music);
        NativeMemory.Free(v.Data);
        v.Data = null;
    }
}
