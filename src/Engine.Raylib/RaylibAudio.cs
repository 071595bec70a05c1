/*
 * Opens one stereo float stream in the constructor, refills it from the engine's mixer in Pump and
 * closes it in Dispose. The _open flag ties these together: it is set only when the whole set-up
 * succeeds, and without it Pump and Dispose do nothing.
 */
using Gainline.Engine.Audio;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Gainline.Engine.Raylib;

/// <summary>Streams the engine's software mix to the sound device; without one the game runs silent.</summary>
public sealed unsafe class RaylibAudio : IDisposable
{
    const int kRate = 44100, kBufferFrames = 1024;
    /// <summary>
    /// Two interleaved floats a frame, left and right: 2048 values, about 23 ms of sound at 44100
    /// Hz.
    /// </summary>
    readonly float[] _buffer = new float[kBufferFrames * 2];
    AudioStream _stream;
    bool _open;

    public RaylibAudio()
    {
        if (!MachineHasSound()) { AudioSystem.ReportNoDevice("no sound card or sound server"); return; }
        try
        {
            RL.InitAudioDevice();
            if (!RL.IsAudioDeviceReady()) { AudioSystem.ReportNoDevice("the device could not be opened"); return; }
            // Must precede LoadAudioStream, which takes its buffer size from this default; Pump
            // then writes exactly one such buffer at a time.
            RL.SetAudioStreamBufferSizeDefault(kBufferFrames);
            _stream = RL.LoadAudioStream(kRate, 32, 2);
            RL.PlayAudioStream(_stream);
            _open = true;
            AudioSystem.DeviceActive = true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            AudioSystem.ReportNoDevice(e.Message);
        }
    }

    public bool IsOpen => _open;

    /// <summary>On Linux without a sound card or a sound server, opening the device only prints driver noise.</summary>
    static bool MachineHasSound()
    {
        if (!OperatingSystem.IsLinux()) return true;
        if (Directory.Exists("/dev/snd") && Directory.EnumerateFileSystemEntries("/dev/snd").Any()) return true;
        var runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER"))) return true;
        // PulseAudio and PipeWire each leave a socket in the user's runtime folder, which counts
        // as a sound server here.
        return !string.IsNullOrEmpty(runtime) && (File.Exists(Path.Combine(runtime, "pulse", "native")) || File.Exists(Path.Combine(runtime, "pipewire-0")));
    }

    /// <summary>Tops up the device's buffers from the mix; called once per frame.</summary>
    public void Pump()
    {
        if (!_open) return;
        int guard = 0;
        // At most four buffers a call, about 93 ms of sound, so a late frame catches up without
        // the loop holding the frame indefinitely.
        while (RL.IsAudioStreamProcessed(_stream) && guard++ < 4)
        {
            AudioSystem.Mix(_buffer, kBufferFrames, kRate);
            fixed (float* p = _buffer) RL.UpdateAudioStream(_stream, p, kBufferFrames);
        }
    }

    public void Dispose()
    {
        if (!_open) return;
        // Cleared first, so a second Dispose returns early; the stream is unloaded while its
        // device is still open.
        _open = false;
        AudioSystem.DeviceActive = false;
        RL.UnloadAudioStream(_stream);
        RL.CloseAudioDevice();
    }
}
