/*
 * Checks how CoalescedReads gathers single-key reads into batches, with a store that keeps each
 * batch open until the test settles it. The store records the keys, the pending answer and the
 * stop token of each fetch; a test starts reads, looks at what was sent, then settles batches by
 * index. A read is sent at once while fewer than maxInFlight batches are open, otherwise it queues
 * until one of them ends. Count includes settled batches, so it tells how many were ever sent.
 */
using Verbora.Server.Storage;

namespace Verbora.Server.Tests;

/// <summary>
/// Coalesced reads over a fake store whose batches the test answers by hand, so which reads share a batch,
/// and what each caller gets when a batch fails or is given up, is fixed rather than left to timing.
/// </summary>
public sealed class CoalescedReadsTests
{
    /// <summary>
    /// The lists are locked because a fetch can start on the pool thread that settles an earlier
    /// batch while the test reads them.
    /// </summary>
    private sealed class HandAnsweredStore
    {
        /// <summary>
        /// Entries are added and not removed, so a batch keeps its index after it is answered.
        /// </summary>
        public List<(long[] Keys, TaskCompletionSource<Dictionary<long, string>> Answer, CancellationToken Stopping)> Batches { get; } = [];

        public Task<Dictionary<long, string>> FetchAsync(long[] keys, CancellationToken stopping)
        {
            // Made without asynchronous continuations, so the code waiting on it can run inside
            // SetResult; SettleAsync counts on this to have the next batch sent before it returns.
            var answer = new TaskCompletionSource<Dictionary<long, string>>();
            lock (Batches)
                Batches.Add((keys, answer, stopping));
            return answer.Task;
        }

        public (long[] Keys, TaskCompletionSource<Dictionary<long, string>> Answer, CancellationToken Stopping) Batch(int index)
        {
            lock (Batches)
                return Batches[index];
        }

        public int Count
        {
            get
            {
                lock (Batches)
                    return Batches.Count;
            }
        }

        /// <summary>Answers the batch with rows named after its keys (key 0 has none).</summary>
        public Task AnswerAsync(int index) =>
            SettleAsync(index, answer => answer.SetResult(Batch(index).Keys.Where(k => k != 0).ToDictionary(k => k, k => $"row {k}")));

        // From a pool thread: there the batch that follows is sent before this returns (a test's own
        // context would have it queued instead).
        public Task SettleAsync(int index, Action<TaskCompletionSource<Dictionary<long, string>>> settle) =>
            Task.Run(() => settle(Batch(index).Answer));
    }

    [Fact]
    public async Task Reads_beyond_the_batches_in_flight_wait_and_then_share_one_batch_each_getting_its_own_row()
    {
        var store = new HandAnsweredStore();
        using var reads = new CoalescedReads<long, string>(store.FetchAsync, maxInFlight: 2, maxBatch: 3);

        var first = reads.ReadAsync(1, default);
        var second = reads.ReadAsync(2, default);
        // ToList starts the five reads now and in this order; a lazy Select would not have called
        // ReadAsync by the time the store is counted.
        var queued = new[] { 3L, 0, 4, 3, 5 }.Select(k => (Key: k, Read: reads.ReadAsync(k, default))).ToList();

        Assert.Equal(2, store.Count);
        Assert.Equal([1L], store.Batch(0).Keys);
        Assert.Equal([2L], store.Batch(1).Keys);
        Assert.All(queued, q => Assert.False(q.Read.IsCompleted));

        // Settling one of the two open batches frees one place, so exactly one more batch goes
        // out, with the first three queued callers: 3, 0 and 4.
        await store.AnswerAsync(0);
        Assert.Equal("row 1", await first);
        Assert.Equal(3, store.Count);
        // At most three callers in one batch, a key asked twice sent once.
        Assert.Equal([0L, 3, 4], store.Batch(2).Keys.Order());

        // Batch 2 is answered while batch 1 is still open, which shows that batches may finish out
        // of order.
        await store.AnswerAsync(2);
        Assert.Equal(4, store.Count);
        // The second read of key 3 was fourth in the queue, so it misses the batch before and the
        // key is sent again here, together with 5.
        Assert.Equal([3L, 5], store.Batch(3).Keys.Order());
        await store.AnswerAsync(1);
        await store.AnswerAsync(3);

        Assert.Equal("row 2", await second);
        // Key 0 has no row in the answer, and its caller gets null rather than an exception.
        foreach (var (key, read) in queued)
            Assert.Equal(key == 0 ? null : $"row {key}", await read);
        Assert.Equal(4, store.Count);
    }

    [Fact]
    public async Task A_failed_batch_fails_exactly_its_callers_and_the_next_batch_answers()
    {
        var store = new HandAnsweredStore();
        using var reads = new CoalescedReads<long, string>(store.FetchAsync, maxInFlight: 1, maxBatch: 10);
        var inFailing = reads.ReadAsync(1, default);
        // With a single place taken by key 1, these two wait and later travel together.
        var queued = new[] { reads.ReadAsync(2, default), reads.ReadAsync(3, default) };

        await store.SettleAsync(0, answer => answer.SetException(new TimeoutException("database gone")));

        Assert.Equal("database gone", (await Assert.ThrowsAsync<TimeoutException>(() => inFailing)).Message);
        // A failed batch gives its place back just as an answered one does, so the queued reads
        // are already on their way.
        Assert.Equal(2, store.Count);
        await store.AnswerAsync(1);
        Assert.Equal(new[] { "row 2", "row 3" }, await Task.WhenAll(queued));
        // Key 1 is read again in a new batch and succeeds, so its earlier failure is not kept.
        Assert.Equal("row 1", await ReadAnsweredAsync(reads, store, 1, batch: 2));
    }

    [Fact]
    public async Task A_caller_that_gives_up_is_answered_at_once_and_left_out_of_the_next_batch_others_are_not()
    {
        var store = new HandAnsweredStore();
        using var reads = new CoalescedReads<long, string>(store.FetchAsync, maxInFlight: 1, maxBatch: 10);
        using var givingUp = new CancellationTokenSource();
        using var givenUpInFlight = new CancellationTokenSource();
        // This read is already sent when its caller gives up, while the read of key 3 is still
        // queued; the two cases are handled differently.
        var inFlight = reads.ReadAsync(1, givenUpInFlight.Token);
        var stays = reads.ReadAsync(2, default);
        var leaves = reads.ReadAsync(3, givingUp.Token);

        givingUp.Cancel();
        givenUpInFlight.Cancel();

        await Assert.ThrowsAnyAsync<OperationCanceledException>(() => leaves);
        await Assert.ThrowsAnyAsync<OperationCanceledException>(() => inFlight);
        Assert.False(store.Batch(0).Stopping.IsCancellationRequested, "one caller giving up must not cancel the batch of the others");
        // Batch 0 has no caller left but still holds the only place, so key 2 goes out once it is
        // answered, without key 3.
        await store.AnswerAsync(0);
        Assert.Equal(2, store.Count);
        Assert.Equal([2L], store.Batch(1).Keys);
        await store.AnswerAsync(1);
        Assert.Equal("row 2", await stays);
        // The token is already cancelled, so the read ends without reaching the store and the
        // count stays at 2.
        await Assert.ThrowsAnyAsync<OperationCanceledException>(() => reads.ReadAsync(4, givingUp.Token));
        Assert.Equal(2, store.Count);
    }

    [Fact]
    public async Task Shutting_down_leaves_no_caller_waiting_and_refuses_new_reads()
    {
        var store = new HandAnsweredStore();
        // Not in a using statement, because disposing it midway is the step under test.
        var reads = new CoalescedReads<long, string>(store.FetchAsync, maxInFlight: 1, maxBatch: 10);
        var inFlight = reads.ReadAsync(1, default);
        var queued = reads.ReadAsync(2, default);

        reads.Dispose();

        await Assert.ThrowsAsync<ObjectDisposedException>(() => queued);
        Assert.True(store.Batch(0).Stopping.IsCancellationRequested, "the batch on its way is told to stop");
        // The fake store does not react to its token, so the test cancels the answer as a real
        // store would; only then does the sent read end, whereas the queued one ended on Dispose.
        await store.SettleAsync(0, answer => answer.SetCanceled(store.Batch(0).Stopping));
        await Assert.ThrowsAnyAsync<OperationCanceledException>(() => inFlight);
        await Assert.ThrowsAsync<ObjectDisposedException>(() => reads.ReadAsync(3, default));
        Assert.Equal(1, store.Count);
    }

    /// <summary>
    /// Reads one key and answers its batch. It needs a free place, so that the read is sent at
    /// once, and batch must be the next unused index: for 2, the store must then count 3.
    /// </summary>
    private static async Task<string?> ReadAnsweredAsync(CoalescedReads<long, string> reads, HandAnsweredStore store, long key, int batch)
    {
        var read = reads.ReadAsync(key, default);
        Assert.Equal(batch + 1, store.Count);
        await store.AnswerAsync(batch);
        return await read;
    }
}
