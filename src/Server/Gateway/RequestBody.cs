using System.Buffers;
using Microsoft.AspNetCore.Http;

namespace Server;

/// <summary>
/// Bounds the request bodies of more than <see cref="RequestBody.LargeBytes"/> that are read at once, and gives their
/// memory back to the system once a burst of them is over, so a run of large uploads neither piles up nor leaves the
/// process grown. Any thread.
/// </summary>
public sealed class LargeBodyGate
{
    /// <summary>How many large bodies are read at once; more wait.</summary>
    public const int MaxAtOnce = 4;

    /// <summary>After a burst that read this much, the heap is compacted and handed back.</summary>
    public const long CompactAfterBytes = 32L * 1024 * 1024;

    private readonly SemaphoreSlim _slots = new(MaxAtOnce, MaxAtOnce);
    private int _inside;
    private long _sinceCompaction;

    internal async Task EnterAsync(CancellationToken aborted)
    {
        await _slots.WaitAsync(aborted).ConfigureAwait(false);
        Interlocked.Increment(ref _inside);
    }

    internal void Leave(long bytes)
    {
        var total = Interlocked.Add(ref _sinceCompaction, bytes);
        var left = Interlocked.Decrement(ref _inside);
        _slots.Release();
        if (left != 0 || total < CompactAfterBytes) return;
        if (Interlocked.CompareExchange(ref _sinceCompaction, 0, total) != total) return;
        // the bodies were large objects: once the last one is done, the heap gives their memory back
        ThreadPool.UnsafeQueueUserWorkItem(static _ =>
        {
            System.Runtime.GCSettings.LargeObjectHeapCompactionMode = System.Runtime.GCLargeObjectHeapCompactionMode.CompactOnce;
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        }, null);
    }
}

/// <summary>
/// A request body read once, within a limit, into one buffer that JSON is parsed from in place: a declared length
/// is read into a buffer of that size, a chunked body into a growing one. A body of more than
/// <see cref="LargeBytes"/> waits for a slot of the <see cref="LargeBodyGate"/>. Dispose gives the buffer back.
/// </summary>
internal sealed class RequestBody : IDisposable
{
    /// <summary>Bodies larger than this are read under the gate, in buffers of their own (not pooled).</summary>
    public const int LargeBytes = 256 * 1024;

    private byte[]? _buffer;
    private bool _pooled;
    private LargeBodyGate? _gate;

    /// <summary>The body's bytes (empty when too large or unreadable).</summary>
    public ReadOnlyMemory<byte> Bytes => _buffer == null ? ReadOnlyMemory<byte>.Empty : _buffer.AsMemory(0, Length);

    public int Length { get; private set; }

    /// <summary>The body is larger than the limit; nothing of it is kept.</summary>
    public bool TooLarge { get; private set; }

    /// <summary>Why the body could not be read as HTTP (a broken chunk, a body shorter than declared), or null.</summary>
    public string? Unreadable { get; private set; }

    public static async Task<RequestBody> ReadAsync(HttpRequest request, int max, LargeBodyGate gate, CancellationToken aborted)
    {
        var body = new RequestBody();
        if (request.ContentLength > max)
        {
            body.TooLarge = true;
            return body;
        }
        try { await body.FillAsync(request.Body, (int?)request.ContentLength, max, gate, aborted).ConfigureAwait(false); }
        catch (BadHttpRequestException e)
        {
            body.Drop();
            body.Unreadable = e.Message;
        }
        catch
        {
            body.Dispose();
            throw;
        }
        return body;
    }

    private async Task FillAsync(Stream stream, int? declared, int max, LargeBodyGate gate, CancellationToken aborted)
    {
        var size = declared ?? 16 * 1024;
        if (size > LargeBytes) await EnterGateAsync(gate, aborted).ConfigureAwait(false);
        Allocate(Math.Max(size, 1));
        while (true)
        {
            if (Length == _buffer!.Length)
            {
                // a declared length read in full: one more read tells whether anything follows
                if (declared != null && Length == declared.Value && await EndsAsync(stream, aborted).ConfigureAwait(false)) return;
                if (Length >= max)
                {
                    Drop();
                    TooLarge = true;
                    return;
                }
                var next = (int)Math.Min((long)_buffer.Length * 2, max);
                if (next > LargeBytes && _gate == null) await EnterGateAsync(gate, aborted).ConfigureAwait(false);
                Grow(next);
            }
            var n = await stream.ReadAsync(_buffer.AsMemory(Length), aborted).ConfigureAwait(false);
            if (n <= 0) return;
            Length += n;
            if (Length > max)
            {
                Drop();
                TooLarge = true;
                return;
            }
        }
    }

    private static async Task<bool> EndsAsync(Stream stream, CancellationToken aborted)
    {
        var one = new byte[1];
        return await stream.ReadAsync(one, aborted).ConfigureAwait(false) <= 0;
    }

    private async Task EnterGateAsync(LargeBodyGate gate, CancellationToken aborted)
    {
        await gate.EnterAsync(aborted).ConfigureAwait(false);
        _gate = gate;
    }

    // small buffers come from the shared pool; large ones are the body's own, so that their memory can go back
    private void Allocate(int size)
    {
        _pooled = size <= LargeBytes;
        _buffer = _pooled ? ArrayPool<byte>.Shared.Rent(size) : GC.AllocateUninitializedArray<byte>(size);
        if (!_pooled) _largeBytes += size;
    }

    private long _largeBytes;

    private void Grow(int size)
    {
        var old = _buffer!;
        var wasPooled = _pooled;
        Allocate(size);
        old.AsSpan(0, Length).CopyTo(_buffer);
        if (wasPooled) ArrayPool<byte>.Shared.Return(old);
    }

    private void Drop()
    {
        if (_buffer != null && _pooled) ArrayPool<byte>.Shared.Return(_buffer);
        _buffer = null;
        Length = 0;
    }

    public void Dispose()
    {
        Drop();
        var gate = _gate;
        _gate = null;
        gate?.Leave(_largeBytes);
    }
}
