using System.Runtime.InteropServices;
using ScrapHook.Platform.Rendering;

namespace ScrapHook.Platform.Raylib.Rendering;

/// <summary>
/// Reads the window's pixels without waiting for them: the read goes into a GL pixel buffer behind a fence, and a
/// later frame, once the fence has passed, copies the rows out (top row first) and completes the request. A
/// software rasteriser then keeps drawing the next frame meanwhile instead of stopping the main thread. Where the
/// GL entry points cannot be found (no GLX), <see cref="IsAvailable"/> is false and the caller reads at once.
/// </summary>
internal sealed unsafe class WindowReadback : IDisposable
{
    private const uint PixelPackBuffer = 0x88EB;
    private const uint StreamRead = 0x88E1;
    private const uint Rgba = 0x1908;
    private const uint UnsignedByte = 0x1401;
    private const uint SyncGpuCommandsComplete = 0x9117;
    private const uint AlreadySignaled = 0x911A;
    private const uint ConditionSatisfied = 0x911C;
    private const uint MapReadBit = 0x0001;
    private const uint SyncFlushCommandsBit = 0x0001;

    // A read still pending after this many frames is waited for, so a request never hangs.
    private const int MaxFramesInFlight = 30;

    private readonly delegate* unmanaged[Cdecl]<int, uint*, void> _genBuffers;
    private readonly delegate* unmanaged[Cdecl]<int, uint*, void> _deleteBuffers;
    private readonly delegate* unmanaged[Cdecl]<uint, uint, void> _bindBuffer;
    private readonly delegate* unmanaged[Cdecl]<uint, nint, void*, uint, void> _bufferData;
    private readonly delegate* unmanaged[Cdecl]<int, int, int, int, uint, uint, void*, void> _readPixels;
    private readonly delegate* unmanaged[Cdecl]<uint, uint, nint> _fenceSync;
    private readonly delegate* unmanaged[Cdecl]<nint, uint, ulong, uint> _clientWaitSync;
    private readonly delegate* unmanaged[Cdecl]<nint, void> _deleteSync;
    private readonly delegate* unmanaged[Cdecl]<uint, nint, nint, uint, void*> _mapBufferRange;
    private readonly delegate* unmanaged[Cdecl]<uint, byte> _unmapBuffer;
    private readonly List<Pending> _pending = new();
    private readonly List<Buffer> _free = new();

    public WindowReadback()
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libGL.so.1", out var gl)
            || !NativeLibrary.TryGetExport(gl, "glXGetProcAddressARB", out var loader))
        {
            return;
        }
        var getProc = (delegate* unmanaged[Cdecl]<byte*, nint>)loader;
        nint Find(string name)
        {
            var bytes = System.Text.Encoding.ASCII.GetBytes(name + "\0");
            fixed (byte* p = bytes)
            {
                return getProc(p);
            }
        }
        var functions = new[]
        {
            Find("glGenBuffers"), Find("glDeleteBuffers"), Find("glBindBuffer"), Find("glBufferData"), Find("glReadPixels"),
            Find("glFenceSync"), Find("glClientWaitSync"), Find("glDeleteSync"), Find("glMapBufferRange"), Find("glUnmapBuffer"),
        };
        foreach (var f in functions)
        {
            if (f == 0)
            {
                return;
            }
        }
        _genBuffers = (delegate* unmanaged[Cdecl]<int, uint*, void>)functions[0];
        _deleteBuffers = (delegate* unmanaged[Cdecl]<int, uint*, void>)functions[1];
        _bindBuffer = (delegate* unmanaged[Cdecl]<uint, uint, void>)functions[2];
        _bufferData = (delegate* unmanaged[Cdecl]<uint, nint, void*, uint, void>)functions[3];
        _readPixels = (delegate* unmanaged[Cdecl]<int, int, int, int, uint, uint, void*, void>)functions[4];
        _fenceSync = (delegate* unmanaged[Cdecl]<uint, uint, nint>)functions[5];
        _clientWaitSync = (delegate* unmanaged[Cdecl]<nint, uint, ulong, uint>)functions[6];
        _deleteSync = (delegate* unmanaged[Cdecl]<nint, void>)functions[7];
        _mapBufferRange = (delegate* unmanaged[Cdecl]<uint, nint, nint, uint, void*>)functions[8];
        _unmapBuffer = (delegate* unmanaged[Cdecl]<uint, byte>)functions[9];
        IsAvailable = true;
    }

    public bool IsAvailable { get; }

    /// <summary>Starts reading the bound window's picture for <paramref name="request"/>; it completes in a later frame.</summary>
    public void Start(ReadbackRequest request)
    {
        var size = request.Width * request.Height * 4;
        var buffer = Take(size);
        _bindBuffer(PixelPackBuffer, buffer.Id);
        _readPixels(0, 0, request.Width, request.Height, Rgba, UnsignedByte, null);
        _bindBuffer(PixelPackBuffer, 0);
        _pending.Add(new Pending(request, buffer, _fenceSync(SyncGpuCommandsComplete, 0), 0));
    }

    /// <summary>Completes the reads whose pixels have arrived (answers how many); once a frame, on the main thread.</summary>
    public int Poll()
    {
        var completed = 0;
        for (var i = 0; i < _pending.Count; i++)
        {
            var pending = _pending[i];
            var wait = pending.Frames >= MaxFramesInFlight ? ulong.MaxValue : 0UL;
            var state = _clientWaitSync(pending.Fence, pending.Frames >= MaxFramesInFlight ? SyncFlushCommandsBit : 0, wait);
            if (state != AlreadySignaled && state != ConditionSatisfied)
            {
                _pending[i] = pending with { Frames = pending.Frames + 1 };
                continue;
            }
            _pending.RemoveAt(i--);
            _deleteSync(pending.Fence);
            Finish(pending);
            completed++;
        }
        return completed;
    }

    private void Finish(in Pending pending)
    {
        var request = pending.Request;
        var ok = false;
        if (!request.Source.IsReleased && request.Buffer.Length >= pending.Buffer.Size)
        {
            _bindBuffer(PixelPackBuffer, pending.Buffer.Id);
            var pixels = (byte*)_mapBufferRange(PixelPackBuffer, 0, pending.Buffer.Size, MapReadBit);
            if (pixels is not null)
            {
                // GL's rows run bottom up; the request wants the picture's top row first.
                var row = request.Width * 4;
                for (var y = 0; y < request.Height; y++)
                {
                    new ReadOnlySpan<byte>(pixels + (request.Height - 1 - y) * row, row).CopyTo(request.Buffer.AsSpan(y * row, row));
                }
                ok = _unmapBuffer(PixelPackBuffer) != 0;
            }
            _bindBuffer(PixelPackBuffer, 0);
        }
        _free.Add(pending.Buffer);
        request.Complete(ok);
    }

    private Buffer Take(int size)
    {
        for (var i = 0; i < _free.Count; i++)
        {
            if (_free[i].Size == size)
            {
                var found = _free[i];
                _free.RemoveAt(i);
                return found;
            }
        }
        uint id;
        _genBuffers(1, &id);
        _bindBuffer(PixelPackBuffer, id);
        _bufferData(PixelPackBuffer, size, null, StreamRead);
        _bindBuffer(PixelPackBuffer, 0);
        return new Buffer(id, size);
    }

    public void Dispose()
    {
        if (!IsAvailable)
        {
            return;
        }
        // The engine has shut down by now: reads still on their way are dropped, not reported.
        foreach (var pending in _pending)
        {
            _deleteSync(pending.Fence);
            _free.Add(pending.Buffer);
        }
        _pending.Clear();
        foreach (var buffer in _free)
        {
            var id = buffer.Id;
            _deleteBuffers(1, &id);
        }
        _free.Clear();
    }

    private readonly record struct Buffer(uint Id, int Size);

    private readonly record struct Pending(ReadbackRequest Request, Buffer Buffer, nint Fence, int Frames);
}
