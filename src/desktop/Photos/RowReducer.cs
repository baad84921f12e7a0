using System.Runtime.InteropServices;
using SkiaSharp;

namespace Wishreel.Desktop.Photos;

/// <summary>
/// Reduces a picture that arrives one RGBA row at a time: each block of source rows and
/// columns is averaged into one target pixel, so only one source row is ever held.
/// </summary>
internal sealed class RowReducer : IDisposable
{
    private readonly int _width;
    private readonly int _height;
    private readonly int _tw;
    private readonly int _th;
    private readonly int[] _columnOf;
    private readonly int[] _columns;
    private readonly long[] _sums;
    private readonly byte[] _outRow;
    private SKBitmap? _output;
    private int _y;
    private int _band;
    private int _rowsInBand;

    public RowReducer(int width, int height, SKSizeI target)
    {
        _width = width;
        _height = height;
        _tw = target.Width;
        _th = target.Height;
        _columnOf = new int[width];
        _columns = new int[_tw];
        for (int x = 0; x < width; x++)
        {
            _columnOf[x] = Math.Min(_tw - 1, (int)((long)x * _tw / width));
            _columns[_columnOf[x]]++;
        }
        _sums = new long[_tw * 4];
        _outRow = new byte[_tw * 4];
        _output = new SKBitmap(new SKImageInfo(_tw, _th, SKColorType.Rgba8888, SKAlphaType.Unpremul, SKColorSpace.CreateSrgb()));
    }

    /// <summary>Takes the next source row, <c>width * 4</c> bytes of RGBA.</summary>
    public void Add(ReadOnlySpan<byte> row)
    {
        for (int x = 0; x < _width; x++)
        {
            int c = _columnOf[x] * 4;
            int s = x * 4;
            _sums[c] += row[s];
            _sums[c + 1] += row[s + 1];
            _sums[c + 2] += row[s + 2];
            _sums[c + 3] += row[s + 3];
        }
        _rowsInBand++;
        _y++;
        int next = _y == _height ? _th : Math.Min(_th - 1, (int)((long)_y * _th / _height));
        if (next == _band)
            return;
        for (int tx = 0; tx < _tw; tx++)
        {
            long n = Math.Max(1L, (long)_columns[tx] * _rowsInBand);
            for (int ch = 0; ch < 4; ch++)
                _outRow[tx * 4 + ch] = (byte)((_sums[tx * 4 + ch] + n / 2) / n);
        }
        Marshal.Copy(_outRow, 0, _output!.GetPixels() + _band * _output.RowBytes, _tw * 4);
        Array.Clear(_sums);
        _rowsInBand = 0;
        _band = next;
    }

    /// <summary>The reduced picture, once every row came; the caller owns it.</summary>
    public SKBitmap Finish()
    {
        if (_y != _height || _output == null)
            throw new InvalidOperationException($"{_y} of {_height} rows came.");
        var done = _output;
        _output = null;
        return done;
    }

    public void Dispose() => _output?.Dispose();
}
