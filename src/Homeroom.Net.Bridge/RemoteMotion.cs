using System.Numerics;
using Homeroom.Net.Protocol;

namespace Homeroom.Net.Bridge;

/// <summary>
/// The last few replicated samples of another player's object, on the owner's timeline, and the pose
/// between them a fixed delay behind the newest, so receivers move smoothly between 10–20 Hz updates.
/// </summary>
internal sealed class RemoteMotion
{
    private const int Capacity = 8;
    private readonly double[] _time = new double[Capacity];
    private readonly Vector3[] _position = new Vector3[Capacity];
    private readonly Quaternion[] _rotation = new Quaternion[Capacity];
    private readonly byte[][] _parameters = new byte[Capacity][];
    private readonly int[] _parameterLength = new int[Capacity];
    private int _count;
    private int _newest = -1;
    private ushort _lastClock;
    private double _offset;

    public RemoteMotion(Vector3 position, Quaternion rotation, ReadOnlySpan<byte> parameters)
    {
        for (var i = 0; i < Capacity; i++)
        {
            _parameters[i] = new byte[NetLimits.MaxStateParamBytes];
        }
        Start = (position, rotation);
        _initial = parameters[..Math.Min(parameters.Length, NetLimits.MaxStateParamBytes)].ToArray();
    }

    private readonly byte[] _initial;

    public (Vector3 Position, Quaternion Rotation) Start { get; }

    public bool HasSamples => _count > 0;

    /// <summary>Adds a sample stamped with the owner's clock, received at <paramref name="nowMs"/> on ours.</summary>
    public void Add(ushort clock, Vector3 position, Quaternion rotation, ReadOnlySpan<byte> parameters, long nowMs)
    {
        double time;
        if (_count == 0)
        {
            // Glide from the announced pose rather than snapping to the first sample.
            time = clock;
            _offset = nowMs - time;
            Push(time - StartLeadMs, Start.Position, Start.Rotation, InitialParameters);
        }
        else
        {
            var delta = (short)(clock - _lastClock);
            if (delta <= 0)
            {
                return;
            }
            time = _time[_newest] + delta;
            // Track the smallest transit seen; drift upward only slowly so one late packet does not jerk the timeline.
            var offset = nowMs - time;
            _offset = offset < _offset ? offset : _offset + (offset - _offset) * 0.01;
        }
        _lastClock = clock;
        Push(time, position, rotation, parameters);
    }

    private void Push(double time, Vector3 position, Quaternion rotation, ReadOnlySpan<byte> parameters)
    {
        _newest = (_newest + 1) % Capacity;
        _time[_newest] = time;
        _position[_newest] = position;
        _rotation[_newest] = rotation;
        var length = Math.Min(parameters.Length, NetLimits.MaxStateParamBytes);
        parameters[..length].CopyTo(_parameters[_newest]);
        _parameterLength[_newest] = length;
        _count = Math.Min(_count + 1, Capacity);
    }

    private const double StartLeadMs = 100;

    /// <summary>The pose <paramref name="delayMs"/> behind the newest sample; the parameters of the sample before it, and the blend towards the next.</summary>
    public void Sample(long nowMs, double delayMs, out Vector3 position, out Quaternion rotation, out ReadOnlySpan<byte> from, out ReadOnlySpan<byte> to, out float blend)
    {
        var renderTime = nowMs - _offset - delayMs;
        var older = _newest;
        var newer = _newest;
        for (var i = 1; i < _count; i++)
        {
            var index = (_newest - i + Capacity) % Capacity;
            newer = older;
            older = index;
            if (_time[index] <= renderTime)
            {
                break;
            }
        }
        blend = 0f;
        if (older != newer && _time[newer] > _time[older])
        {
            blend = (float)Math.Clamp((renderTime - _time[older]) / (_time[newer] - _time[older]), 0, 1);
        }
        else
        {
            older = newer;
        }
        position = Vector3.Lerp(_position[older], _position[newer], blend);
        rotation = Quaternion.Slerp(_rotation[older], _rotation[newer], blend);
        from = _parameters[older].AsSpan(0, _parameterLength[older]);
        to = _parameters[newer].AsSpan(0, _parameterLength[newer]);
    }

    /// <summary>Parameter bytes the object was announced with, before any sample arrived.</summary>
    public ReadOnlySpan<byte> InitialParameters => _initial;
}
