namespace Mergefield.Engine.Audio;

/// <summary>One clip sounding in the mixer: where it is, how fast it reads (its pitch) and its gain, which moves in ramps.</summary>
internal sealed class MixerVoice
{
    private float[] _samples = Array.Empty<float>();
    private double _position;
    private double _rate;
    private bool _loop;
    private float _gain, _target, _step;
    private bool _stopAtTarget;

    public int Id { get; private set; }
    public bool IsActive => Id != 0;

    /// <summary>True once a sample of the voice has been mixed; one that has not can go without a fade.</summary>
    public bool HasSounded => _position > 0;

    /// <summary>The clip's own level (<see cref="ClipMix.Gain"/>), which every volume given later is scaled by.</summary>
    public float ClipGain { get; private set; } = 1f;

    public void Start(int id, AudioClip clip, float gain, float pitch, bool loop, int outputRate)
    {
        Id = id;
        ClipGain = clip.Mix.Gain;
        _samples = clip.Samples;
        _position = 0;
        _rate = pitch * clip.SampleRate / (double)outputRate;
        _loop = loop;
        _gain = _target = gain;
        _step = 0f;
        _stopAtTarget = false;
    }

    /// <summary>Moves the gain to <paramref name="target"/> over the given samples; with <paramref name="thenStop"/> the voice ends there.</summary>
    public void RampTo(float target, int samples, bool thenStop)
    {
        _target = target;
        _step = (target - _gain) / Math.Max(1, samples);
        _stopAtTarget = thenStop;
        if (_step == 0f && thenStop) Stop();
    }

    public void Stop()
    {
        Id = 0;
        _samples = Array.Empty<float>();
    }

    /// <summary>Adds the next samples of the voice into the bus; ends the voice when its clip or its fade runs out.</summary>
    public void MixInto(Span<float> bus)
    {
        var s = _samples;
        int length = s.Length;
        for (int i = 0; i < bus.Length; i++)
        {
            if (_position >= length)
            {
                if (!_loop || length == 0)
                {
                    Stop();
                    return;
                }
                _position -= length;
            }
            int k = (int)_position;
            float f = (float)(_position - k);
            float a = s[k];
            float b = k + 1 < length ? s[k + 1] : _loop ? s[0] : 0f;
            bus[i] += (a + (b - a) * f) * _gain;
            _position += _rate;
            if (_step != 0f)
            {
                _gain += _step;
                if (_step < 0f ? _gain <= _target : _gain >= _target)
                {
                    _gain = _target;
                    _step = 0f;
                    if (_stopAtTarget)
                    {
                        Stop();
                        return;
                    }
                }
            }
        }
    }
}
