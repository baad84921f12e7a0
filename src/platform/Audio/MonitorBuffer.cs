namespace Wishreel.Platform.Audio;

/// <summary>
/// A bounded queue of mixed samples between the thread that mixes and a device that plays them
/// later. When nobody reads (no device), the oldest samples are dropped, so it never grows.
/// </summary>
internal sealed class MonitorBuffer(int capacity = 44100 * 2)
{
    private readonly float[] _ring = new float[capacity];
    private int _start;
    private int _count;

    public void Write(ReadOnlySpan<float> samples)
    {
        lock (_ring)
        {
            foreach (var s in samples)
            {
                _ring[(_start + _count) % _ring.Length] = s;
                if (_count < _ring.Length)
                    _count++;
                else
                    _start = (_start + 1) % _ring.Length;
            }
        }
    }

    public int Read(Span<float> into)
    {
        lock (_ring)
        {
            int n = Math.Min(into.Length, _count);
            for (int i = 0; i < n; i++)
                into[i] = _ring[(_start + i) % _ring.Length];
            _start = (_start + n) % _ring.Length;
            _count -= n;
            return n;
        }
    }

    public void Clear()
    {
        lock (_ring)
        {
            _start = 0;
            _count = 0;
        }
    }
}
