/*
 * Turns elapsed time into a volume for one audio source, moving from OFF through RAMPING_UP,
 * CONSTANT and RAMPING_DOWN back to OFF. Play only stores the settings and picks the first state;
 * the sound starts once UpdateRamp, which the owner has to keep calling with the elapsed time,
 * computes a volume above zero. PushVolume alone starts and stops the source, depending on whether
 * that volume is above zero.
 */
using Gainline.Engine;
using Gainline.Engine.Audio;

namespace DerirIvav;

/// <summary>A volume envelope around one audio source: fade in, hold (or hold until stopped), fade out.</summary>
public sealed class CrowdAudioSourceRamp
{
    public enum RampState
    {
        OFF = 0,
        RAMPING_UP = 1,
        CONSTANT = 2,
        RAMPING_DOWN = 3,
    }

    private readonly AudioSource? _source;
    private RampState _state = RampState.OFF;
    private float _currentVolume;
    private float _maximumVolume;
    private float _rampUpTime;
    private float _constantTime;
    private float _rampDownTime;
    private bool _playConstantly;
    private float _timeInState;

    public CrowdAudioSourceRamp(AudioSource? source) => _source = source;

    public AudioSource? Source => _source;
    public RampState State => _state;
    public float CurrentVolume => _currentVolume;

    /// <summary>Ignored unless the ramp is off, so a reaction still sounding drops the next one.</summary>
    public void Play(float rampUpTime, float constantTime, float rampDownTime, float maximumVolume, bool playConstantly, float startOffset = 0f)
    {
        if (_state != RampState.OFF) return;
        _rampUpTime = rampUpTime;
        _constantTime = constantTime;
        _rampDownTime = rampDownTime;
        _maximumVolume = maximumVolume;
        _playConstantly = playConstantly;
        if (rampUpTime > 0f)
        {
            _currentVolume = 0f;
            _state = RampState.RAMPING_UP;
        }
        else _state = RampState.CONSTANT;
        _timeInState = 0f;
    }

    public void Stop()
    {
        _state = RampState.OFF;
        _timeInState = 0f;
        _currentVolume = 0f;
        // Pushed here because the next UpdateRamp would find zero both before and after, and so
        // would not stop the source.
        PushVolume();
    }

    /// <summary>Lets a held track go: it fades over the ramp-down time it was played with.</summary>
    public void FadeOutLoopingTrack(float fadeDownTime)
    {
        _playConstantly = false;
        SetState(RampState.RAMPING_DOWN);
    }

    public bool IsPlaying() => _state != RampState.OFF;
    public bool IsPlayingConstant() => _state == RampState.CONSTANT;
    public bool IsFadingIn() => _state == RampState.RAMPING_UP;

    public void SetState(RampState state)
    {
        _state = state;
        _timeInState = 0f;
        if (state == RampState.RAMPING_UP) _currentVolume = 0f;
    }

    public void UpdateRamp(float elapsed)
    {
        float before = _currentVolume;
        switch (_state)
        {
            case RampState.OFF:
                _currentVolume = 0f;
                break;
            case RampState.RAMPING_UP:
                _timeInState += elapsed;
                // The volume keeps its last value on this tick and reaches the maximum on the next
                // one. The test also keeps a zero ramp time out of the division below. With a 2 s
                // ramp and a maximum of 0.8, 0.5 s gives 0.8 * 0.25 = 0.2.
                if (_timeInState >= _rampUpTime) SetState(RampState.CONSTANT);
                else _currentVolume = _maximumVolume * Mathf.Clamp01(_timeInState / _rampUpTime);
                break;
            case RampState.CONSTANT:
                _currentVolume = _maximumVolume;
                // While this flag is set the hold has no clock, so only Stop, FadeOutLoopingTrack
                // or SetState ends it.
                if (!_playConstantly)
                {
                    _timeInState += elapsed;
                    if (_timeInState >= _constantTime) SetState(RampState.RAMPING_DOWN);
                }
                break;
            case RampState.RAMPING_DOWN:
                _timeInState += elapsed;
                // The last faint volume stays for this tick; the next one, in OFF, sets zero, and
                // that change makes PushVolume stop the source.
                if (_timeInState >= _rampDownTime) SetState(RampState.OFF);
                else _currentVolume = _maximumVolume * (1f - Mathf.Clamp01(_timeInState / _rampDownTime));
                break;
        }
        if (_currentVolume != before) PushVolume();
    }

    private void PushVolume()
    {
        if (!_source.IsAlive()) return;
        if (_currentVolume <= 0f)
        {
            if (_source!.IsPlaying) _source.Stop();
            return;
        }
        _source!.Volume = _currentVolume;
        if (!_source.IsPlaying) _source.Play();
    }
}
