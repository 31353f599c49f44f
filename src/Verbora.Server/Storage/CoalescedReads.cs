namespace Verbora.Server.Storage;

/// <summary>
/// Reads of one row by key, coalesced: while fewer than a few batches are on their way to the database a read is
/// sent at once, together with any reads waiting; otherwise it waits for the next batch, which starts as soon as
/// one returns. Under load, many callers share one round trip instead of each paying for its own; when quiet,
/// a read goes alone, as without this. Nothing is kept between batches: every caller's row comes from a query
/// sent after its call began, so it is as fresh as a read of its own.
/// </summary>
internal sealed class CoalescedReads<TKey, TRow> : IDisposable
    where TKey : notnull
{
    private readonly Func<TKey[], CancellationToken, Task<Dictionary<TKey, TRow>>> fetch;
    private readonly int maxInFlight;
    private readonly int maxBatch;
    private readonly Lock gate = new();
    private readonly Queue<Waiter> waiting = new();
    private readonly CancellationTokenSource stopping = new();
    private int inFlight;
    private bool disposed;

    /// <param name="fetch">Reads the rows of the given keys (each at most once); a key without a row is left out.</param>
    /// <param name="maxInFlight">Batches sent and not yet answered, at most.</param>
    /// <param name="maxBatch">Keys in one batch, at most.</param>
    public CoalescedReads(Func<TKey[], CancellationToken, Task<Dictionary<TKey, TRow>>> fetch, int maxInFlight, int maxBatch)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(maxInFlight, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(maxBatch, 1);
        this.fetch = fetch;
        this.maxInFlight = maxInFlight;
        this.maxBatch = maxBatch;
    }

    /// <summary>
    /// The key's row, or default when it has none. A failed batch fails every read in it with its exception;
    /// <paramref name="cancellationToken"/> gives up this read only (the batch goes on for the others).
    /// </summary>
    public Task<TRow?> ReadAsync(TKey key, CancellationToken cancellationToken)
    {
        var waiter = new Waiter(key);
        if (cancellationToken.CanBeCanceled)
        {
            waiter.Registration = cancellationToken.UnsafeRegister(
                static (state, token) => ((Waiter)state!).TrySetCanceled(token), waiter);
            if (waiter.Task.IsCompleted)
                return waiter.Task;
        }

        List<Waiter>? batch = null;
        lock (gate)
        {
            if (disposed)
            {
                waiter.Fail(new ObjectDisposedException(nameof(CoalescedReads<TKey, TRow>)));
                return waiter.Task;
            }

            waiting.Enqueue(waiter);
            if (inFlight < maxInFlight)
            {
                batch = TakeBatch();
                if (batch is not null)
                    inFlight++;
            }
        }

        if (batch is not null)
            _ = SendAsync(batch);
        return waiter.Task;
    }

    /// <summary>Fails the reads still waiting and cancels the batches on their way, so no caller is left hanging.</summary>
    public void Dispose()
    {
        List<Waiter> left;
        lock (gate)
        {
            if (disposed)
                return;
            disposed = true;
            left = [.. waiting];
            waiting.Clear();
        }

        var error = new ObjectDisposedException(nameof(CoalescedReads<TKey, TRow>));
        foreach (var waiter in left)
            waiter.Fail(error);
        stopping.Cancel();
    }

    // Sends the batch, then keeps sending whatever queued meanwhile, until the queue is empty.
    private async Task SendAsync(List<Waiter> batch)
    {
        for (List<Waiter>? next = batch; next is not null;)
        {
            await SendOneAsync(next).ConfigureAwait(false);
            lock (gate)
            {
                next = disposed ? null : TakeBatch();
                if (next is null)
                    inFlight--;
            }
        }
    }

    private async Task SendOneAsync(List<Waiter> batch)
    {
        var keys = new HashSet<TKey>(batch.Count);
        foreach (var waiter in batch)
            keys.Add(waiter.Key);
        try
        {
            // Not back to the caller's context: the next batch starts right where this one's answer arrives.
            var rows = await fetch([.. keys], stopping.Token).ConfigureAwait(false);
            foreach (var waiter in batch)
                waiter.Complete(rows.TryGetValue(waiter.Key, out var row) ? row : default);
        }
        catch (Exception e)
        {
            foreach (var waiter in batch)
                waiter.Fail(e);
        }
    }

    // Called under the gate: the next waiters not yet given up, or null when there are none.
    private List<Waiter>? TakeBatch()
    {
        List<Waiter>? batch = null;
        while (waiting.Count > 0 && (batch is null || batch.Count < maxBatch))
        {
            var waiter = waiting.Dequeue();
            if (!waiter.Task.IsCompleted)
                (batch ??= []).Add(waiter);
        }

        return batch;
    }

    private sealed class Waiter(TKey key) : TaskCompletionSource<TRow?>(TaskCreationOptions.RunContinuationsAsynchronously)
    {
        public TKey Key => key;

        public CancellationTokenRegistration Registration { get; set; }

        public void Complete(TRow? row)
        {
            if (TrySetResult(row))
                Registration.Dispose();
        }

        public void Fail(Exception error)
        {
            if (TrySetException(error))
                Registration.Dispose();
        }
    }
}
