using System.Numerics;

namespace Curbside.Engine;

// What a writer set for the coming frame, as a flat row of numbers a recorder can compare and a player can put
// back: feeding the same rows and edges frame by frame gives the same snapshots, since the latch is a pure function
// of them and of the previous snapshot.
public sealed partial class InputState
{
    private const int TapeKeys = 0;
    private const int TapeButtons = TapeKeys + KeyCount;
    private const int TapeAxes = TapeButtons + ButtonCount;
    private const int TapeTouchDown = TapeAxes + AxisCount;
    private const int TapeTouchPos = TapeTouchDown + MaxTouches;
    private const int TapePointer = TapeTouchPos + 2 * MaxTouches;
    private const int TapeWheel = TapePointer + 2;
    private const int TapeTilt = TapeWheel + 1; // has, x, y, z
    private const int TapePad = TapeTilt + 4;
    private const int TapeFocus = TapePad + 1;
    private const int TapeScreen = TapeFocus + 1; // width, height

    /// <summary>Numbers in one row of <see cref="ReadTape"/>.</summary>
    public const int TapeChannels = TapeScreen + 2;

    /// <summary>Copies what the writers set (levels only; the edges are read one by one) into <paramref name="row"/>.</summary>
    public void ReadTape(Span<float> row)
    {
        for (var i = 0; i < KeyCount; i++) row[TapeKeys + i] = _rawKeys[i] ? 1f : 0f;
        for (var i = 0; i < ButtonCount; i++) row[TapeButtons + i] = _rawButtons[i] ? 1f : 0f;
        for (var i = 0; i < AxisCount; i++) row[TapeAxes + i] = _rawAxes[i];
        for (var i = 0; i < MaxTouches; i++)
        {
            row[TapeTouchDown + i] = _rawTouchDown[i] ? 1f : 0f;
            row[TapeTouchPos + 2 * i] = _rawTouchPos[i].X;
            row[TapeTouchPos + 2 * i + 1] = _rawTouchPos[i].Y;
        }
        row[TapePointer] = _rawPointer.X;
        row[TapePointer + 1] = _rawPointer.Y;
        row[TapeWheel] = _rawWheel;
        var tilt = _tiltOverride ?? Vector3.Zero;
        row[TapeTilt] = _tiltOverride.HasValue ? 1f : 0f;
        row[TapeTilt + 1] = tilt.X;
        row[TapeTilt + 2] = tilt.Y;
        row[TapeTilt + 3] = tilt.Z;
        row[TapePad] = _rawPadConnected ? 1f : 0f;
        row[TapeFocus] = WindowFocused ? 1f : 0f;
        row[TapeScreen] = ScreenSize.X;
        row[TapeScreen + 1] = ScreenSize.Y;
    }

    /// <summary>Sets every level from a row made by <see cref="ReadTape"/> and empties the edge queue.</summary>
    public void WriteTape(ReadOnlySpan<float> row)
    {
        for (var i = 0; i < KeyCount; i++) _rawKeys[i] = row[TapeKeys + i] != 0f;
        for (var i = 0; i < ButtonCount; i++) _rawButtons[i] = row[TapeButtons + i] != 0f;
        for (var i = 0; i < AxisCount; i++) _rawAxes[i] = row[TapeAxes + i];
        for (var i = 0; i < MaxTouches; i++)
        {
            _rawTouchDown[i] = row[TapeTouchDown + i] != 0f;
            _rawTouchPos[i] = new Vector2(row[TapeTouchPos + 2 * i], row[TapeTouchPos + 2 * i + 1]);
        }
        _rawPointer = new Vector2(row[TapePointer], row[TapePointer + 1]);
        _rawWheel = row[TapeWheel];
        _tiltOverride = row[TapeTilt] != 0f ? new Vector3(row[TapeTilt + 1], row[TapeTilt + 2], row[TapeTilt + 3]) : null;
        _rawPadConnected = row[TapePad] != 0f;
        WindowFocused = row[TapeFocus] != 0f;
        ScreenSize = new Vector2(row[TapeScreen], row[TapeScreen + 1]);
        _edgeCount = 0;
    }

    /// <summary>Key and pointer edges waiting for the coming frames, oldest first.</summary>
    public int QueuedEdgeCount => _edgeCount;

    /// <summary>The i-th waiting edge: a key (its <see cref="Key"/> as a number) or the pointer (index 0, where).</summary>
    public void ReadQueuedEdge(int i, out bool pointer, out int index, out bool down, out Vector2 position)
    {
        var e = _edges[i];
        pointer = e.Pointer;
        index = e.Index;
        down = e.Down;
        position = e.Position;
    }

    /// <summary>Puts back an edge read by <see cref="ReadQueuedEdge"/>, at the end of the queue.</summary>
    public void QueueEdge(bool pointer, int index, bool down, Vector2 position)
    {
        if (pointer) QueuePointer(position, down);
        else if ((uint)index < KeyCount) QueueKey((Key)index, down);
    }
}
