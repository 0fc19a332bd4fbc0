/*
 * Checks that JobScheduler runs parallel jobs completely, chains them, reports their errors and
 * puts its workers to use. A test schedules a small job struct over a range, calls Complete on the
 * handle and then reads the NativeBuffer that the job wrote to. The buffer field still refers to
 * the same storage when the struct is copied, which is how results get back. Jobs write to that
 * storage from several threads, so a buffer must not be disposed before its jobs are complete.
 * Several tests also run with zero workers, where the completing thread has to do the work.
 */
using Squishbox.Engine.Jobs;

namespace Squishbox.Engine.Tests.Jobs;

public sealed class JobSchedulerTests
{
    private struct CountJob : IJobParallelFor
    {
        public NativeBuffer<int> hits;

        /// <summary>
        /// An atomic increment keeps the count right even if two threads were to run the same
        /// index, so a duplicate run shows up as 2.
        /// </summary>
        public readonly void Execute(int index) => Interlocked.Increment(ref hits[index]);
    }

    /// <summary>
    /// Throws at one chosen index; a value outside the range, such as -1, makes a job that never
    /// fails.
    /// </summary>
    private struct FailingJob : IJobParallelFor
    {
        public int failAt;

        public readonly void Execute(int index)
        {
            if (index == failAt)
                throw new InvalidOperationException("boom at " + index);
        }
    }

    /// <summary>
    /// The lengths sit around the batch size: 64 fills one batch exactly, 65 leaves a batch of one,
    /// and 10,000 in sevens leaves 4 over. A length of 1 is smaller than its batch.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 1)]
    [InlineData(0, 1000, 64)]
    [InlineData(3, 1, 64)]
    [InlineData(3, 64, 64)]
    [InlineData(3, 65, 64)]
    [InlineData(3, 10_000, 7)]
    [InlineData(8, 100_003, 64)]
    public void Every_index_runs_exactly_once(int workers, int length, int batchSize)
    {
        using var scheduler = new JobScheduler(workers);
        var hits = new NativeBuffer<int>(length);
        try
        {
            // Several rounds so pooled runners are reused.
            for (var round = 1; round <= 3; round++)
            {
                var handle = scheduler.Schedule(new CountJob { hits = hits }, length, batchSize);
                Assert.False(handle.IsEmpty);
                handle.Complete();
                // The buffer is not cleared between rounds, so after round 3 each slot must hold
                // 3; a skipped or repeated index breaks that.
                Assert.All(hits.AsSpan().ToArray(), h => Assert.Equal(round, h));
            }
        }
        finally
        {
            hits.Dispose();
        }
    }

    [Fact]
    public void Jobs_in_flight_together_all_complete()
    {
        using var scheduler = new JobScheduler(4);
        var a = new NativeBuffer<int>(5000);
        var b = new NativeBuffer<int>(7000);
        try
        {
            var first = scheduler.Schedule(new CountJob { hits = a }, a.Length, 64);
            var second = scheduler.Schedule(new CountJob { hits = b }, b.Length, 64);
            // Completed in the opposite order to scheduling, so finishing the second job must not
            // depend on the first having been completed.
            second.Complete();
            first.Complete();
            Assert.All(a.AsSpan().ToArray(), h => Assert.Equal(1, h));
            Assert.All(b.AsSpan().ToArray(), h => Assert.Equal(1, h));
        }
        finally
        {
            a.Dispose();
            b.Dispose();
        }
    }

    [Fact]
    public void More_jobs_in_flight_than_the_workers_can_see_all_complete()
    {
        using var scheduler = new JobScheduler(3);
        var hits = new NativeBuffer<int>(100 * 50);
        try
        {
            var handles = new JobHandle[100];
            // Each job owns 50 slots of the shared buffer: job 3 starts at 150, so its index 7
            // counts in slot 157. No two jobs touch the same slot.
            for (var j = 0; j < handles.Length; j++)
                handles[j] = scheduler.Schedule(new OffsetCountJob { hits = hits, offset = 50 * j }, 50, 4);
            // Going backwards asks for the newest job first, while the older ones may still be
            // unfinished.
            for (var j = handles.Length - 1; j >= 0; j--)
                handles[j].Complete();
            Assert.All(hits.AsSpan().ToArray(), h => Assert.Equal(1, h));
        }
        finally
        {
            hits.Dispose();
        }
    }

    private struct OffsetCountJob : IJobParallelFor
    {
        public NativeBuffer<int> hits;
        public int offset;

        public readonly void Execute(int index) => Interlocked.Increment(ref hits[offset + index]);
    }

    [Fact]
    public void Empty_handle_and_empty_range_complete_at_once()
    {
        using var scheduler = new JobScheduler(2);
        default(JobHandle).Complete();
        // This job would throw if index 0 ran, so completing without an error shows that nothing
        // was run.
        var handle = scheduler.Schedule(new FailingJob { failAt = 0 }, 0, 64);
        Assert.True(handle.IsEmpty);
        Assert.Equal(default, handle);
        handle.Complete();
    }

    [Fact]
    public void Completing_again_or_through_a_copy_returns_without_running_anything()
    {
        using var scheduler = new JobScheduler(2);
        var hits = new NativeBuffer<int>(300);
        try
        {
            var handle = scheduler.Schedule(new CountJob { hits = hits }, hits.Length, 16);
            // A handle is a value, so the copy names the same run and goes stale with it.
            var copy = handle;
            handle.Complete();
            copy.Complete();
            handle.Complete();
            // The runner was pooled and reused; the stale handle must not wait on or touch the new job.
            var next = scheduler.Schedule(new CountJob { hits = hits }, hits.Length, 16);
            handle.Complete();
            next.Complete();
            // Two jobs were scheduled, so each index counts 2 however often the handles were
            // completed.
            Assert.All(hits.AsSpan().ToArray(), h => Assert.Equal(2, h));
        }
        finally
        {
            hits.Dispose();
        }
    }

    // Every invocation holds its thread until a second thread has joined the job (or a long
    // timeout passes): a job that only the completing thread runs finds out.
    private struct MeetJob : IJobParallelFor
    {
        /// <summary>
        /// One slot per index; 0 means that the index has not started, which relies on new buffers
        /// being zeroed.
        /// </summary>
        public NativeBuffer<int> threads;

        public readonly void Execute(int index)
        {
            // The id is written before the wait, because the other thread looks for it; waiting
            // first would hold both until the timeout.
            threads[index] = Environment.CurrentManagedThreadId;
            // The limit turns a missing second thread into a failed assertion instead of a hang.
            var until = DateTime.UtcNow.AddSeconds(10);
            while (!SecondThreadSeen() && DateTime.UtcNow < until)
                Thread.Yield();
        }

        private readonly bool SecondThreadSeen()
        {
            var first = Volatile.Read(ref threads[0]);
            for (var i = 1; i < threads.Length; i++)
            {
                var other = Volatile.Read(ref threads[i]);
                if (other != 0 && other != first)
                    return true;
            }

            return false;
        }
    }

    [Theory]
    [InlineData(0)]      // back to back: the workers are still watching for work
    [InlineData(50)]     // after a pause: they have gone to sleep and must be woken
    public void Workers_take_part_in_a_job_whether_they_watch_or_sleep(int pauseMilliseconds)
    {
        // Real time: the workers' watching is timed, and going to sleep is the path under test.
        using var scheduler = new JobScheduler(2);
        for (var round = 0; round < 5; round++)
        {
            Thread.Sleep(pauseMilliseconds);
            // A new buffer each round, because thread ids left from the round before would end the
            // wait at once.
            var threads = new NativeBuffer<int>(2);
            try
            {
                // Two indices in batches of one, so that a second thread can take the other index
                // while the first is held.
                scheduler.Schedule(new MeetJob { threads = threads }, 2, 1).Complete();
                Assert.NotEqual(threads[0], threads[1]);
            }
            finally
            {
                threads.Dispose();
            }
        }
    }

    // Records which thread ran each index: next to nothing per index.
    private struct ThreadsJob : IJobParallelFor
    {
        public NativeBuffer<int> threads;

        public readonly void Execute(int index) => threads[index] = Environment.CurrentManagedThreadId;
    }

    // Each index holds its thread for a millisecond and then until every thread of the
    // scheduler has joined (or a long timeout passes): dear enough to need all of them.
    private struct GatherJob : IJobParallelFor
    {
        public NativeBuffer<int> threads;

        public readonly void Execute(int index)
        {
            threads[index] = Environment.CurrentManagedThreadId;
            var busy = DateTime.UtcNow.AddMilliseconds(1);
            while (DateTime.UtcNow < busy)
                Thread.SpinWait(20);
            var until = DateTime.UtcNow.AddSeconds(10);
            while (DistinctThreads(threads) < threads.Length && DateTime.UtcNow < until)
                Thread.Yield();
        }
    }

    /// <summary>
    /// Slots holding 0 have not been written yet and are not counted. The reads are volatile
    /// because GatherJob calls this in a loop while other threads are still writing.
    /// </summary>
    private static int DistinctThreads(NativeBuffer<int> threads)
    {
        var seen = new HashSet<int>();
        for (var i = 0; i < threads.Length; i++)
        {
            var thread = Volatile.Read(ref threads[i]);
            if (thread != 0)
                seen.Add(thread);
        }

        return seen.Count;
    }

    [Fact]
    public void A_job_takes_as_many_workers_as_its_measured_cost_pays_for()
    {
        // Real time: the cost is measured as jobs run.
        using var scheduler = new JobScheduler(4);
        var cheap = new NativeBuffer<int>(16);
        // One index for each worker and one for the completing thread, which also takes part.
        // GatherJob uses this length as the number of threads to wait for.
        var dear = new NativeBuffer<int>(scheduler.WorkerCount + 1);
        try
        {
            // The first runs measure the cost; a descheduled thread can inflate a measurement,
            // which the estimate forgets within a few dozen runs.
            for (var round = 0; round < 60; round++)
                scheduler.Schedule(new ThreadsJob { threads = cheap }, cheap.Length, 1).Complete();
            for (var round = 0; round < 20; round++)
            {
                var handle = scheduler.Schedule(new ThreadsJob { threads = cheap }, cheap.Length, 1);
                // Read before Complete, since completing returns the runner to the pool and a
                // later job may reuse it.
                var team = handle.Work!.Team;
                handle.Complete();
                // One worker beside the completing thread.
                Assert.Equal(1, team);
            }

            for (var round = 0; round < 3; round++)
            {
                // Ids from the previous round would make DistinctThreads reach its target
                // immediately, and the job would no longer wait for every thread.
                dear.AsSpan().Clear();
                scheduler.Schedule(new GatherJob { threads = dear }, dear.Length, 1).Complete();
                // Equal only if every index ran on a thread of its own, so all workers and the
                // completing thread joined.
                Assert.Equal(dear.Length, DistinctThreads(dear));
            }
        }
        finally
        {
            cheap.Dispose();
            dear.Dispose();
        }
    }

    // Marks its index; the marks are what the job waiting for it checks.
    private struct MarkJob : IJobParallelFor
    {
        public NativeBuffer<int> marks;

        public readonly void Execute(int index)
        {
            // Long enough that workers are still marking when the dependent is scheduled.
            Thread.SpinWait(200);
            // The read and the write are separate steps, which is enough because a single thread
            // runs each index. The volatile write pairs with the volatile read in CheckMarksJob.
            Volatile.Write(ref marks[index], marks[index] + 1);
        }
    }

    // Counts, for its index, the marks of a scattered set of earlier indices that are missing.
    private struct CheckMarksJob : IJobParallelFor
    {
        public NativeBuffer<int> marks;
        public NativeBuffer<int> missing;
        public int expected;

        public readonly void Execute(int index)
        {
            for (var k = 0; k < 16; k++)
            {
                // Spreads 16 probes over the buffer, above the index as well as below it. With
                // 4000 marks, index 2 and k = 1 give 15,838 + 104,729 = 120,567, and so slot 567.
                // A dependent that starts before the whole first job is done will probably hit an
                // unmarked slot.
                var probe = (int)((index * 7919L + k * 104_729L) % marks.Length);
                if (Volatile.Read(ref marks[probe]) != expected)
                    missing[index]++;
            }
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(8)]
    public void A_job_waits_for_the_whole_job_it_depends_on_and_completing_it_completes_the_chain(int workers)
    {
        using var scheduler = new JobScheduler(workers);
        var marks = new NativeBuffer<int>(4000);
        var missing = new NativeBuffer<int>(4000);
        var third = new NativeBuffer<int>(4000);
        try
        {
            for (var round = 0; round < 5; round++)
            {
                var first = scheduler.Schedule(new MarkJob { marks = marks }, marks.Length, 16);
                // The marks pile up from round to round, so round 0 expects 1 and round 4 expects
                // 5.
                var second = scheduler.Schedule(new CheckMarksJob { marks = marks, missing = missing, expected = round + 1 }, marks.Length, 16, first);
                var last = scheduler.Schedule(new CountJob { hits = third }, third.Length, 64, second);

                // Only the last handle is completed; the checks below then hold for all three
                // jobs, so this call has to finish the whole chain.
                last.Complete();

                // Never cleared between rounds, so a mark missed in any round would remain
                // visible.
                Assert.All(missing.AsSpan().ToArray(), m => Assert.Equal(0, m));
                Assert.All(marks.AsSpan().ToArray(), m => Assert.Equal(round + 1, m));
                Assert.All(third.AsSpan().ToArray(), h => Assert.Equal(round + 1, h));
                // Completed through the chain: the earlier handles are stale now.
                first.Complete();
                second.Complete();
            }
        }
        finally
        {
            marks.Dispose();
            missing.Dispose();
            third.Dispose();
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    public void A_failed_dependency_surfaces_at_the_dependent_which_still_runs(int workers)
    {
        using var scheduler = new JobScheduler(workers);
        var hits = new NativeBuffer<int>(500);
        try
        {
            var failing = scheduler.Schedule(new FailingJob { failAt = 3 }, 100, 10);
            var after = scheduler.Schedule(new CountJob { hits = hits }, hits.Length, 10, failing);

            // CountJob itself cannot fail here; the error comes from the job it depends on. The
            // check below shows that all 500 indices ran all the same.
            var error = Assert.Throws<InvalidOperationException>(after.Complete);

            Assert.Equal("boom at 3", error.Message);
            Assert.All(hits.AsSpan().ToArray(), h => Assert.Equal(1, h));
            // A dependency already completed holds nothing up, and an empty range still completes the one it names.
            scheduler.Schedule(new CountJob { hits = hits }, hits.Length, 10, after).Complete();
            var pending = scheduler.Schedule(new CountJob { hits = hits }, hits.Length, 10);
            // An empty range returns an empty handle, which leaves nothing to wait on later, so
            // Schedule itself must complete the pending job before it returns.
            Assert.True(scheduler.Schedule(new CountJob { hits = hits }, 0, 10, pending).IsEmpty);
            // The three counts come from the dependent job, the one scheduled after it, and the
            // pending job, whose own handle is never completed.
            Assert.All(hits.AsSpan().ToArray(), h => Assert.Equal(3, h));
        }
        finally
        {
            hits.Dispose();
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    public void An_error_in_an_invocation_surfaces_at_completion(int workers)
    {
        using var scheduler = new JobScheduler(workers);
        var handle = scheduler.Schedule(new FailingJob { failAt = 777 }, 1000, 10);
        // Assert.Throws accepts only this exact type, so the job's exception has to come out as it
        // was thrown and not wrapped in another.
        var error = Assert.Throws<InvalidOperationException>(handle.Complete);
        Assert.Equal("boom at 777", error.Message);
        // The scheduler keeps working after a failed job.
        scheduler.Schedule(new FailingJob { failAt = -1 }, 1000, 10).Complete();
    }

    [Fact]
    public void Bad_arguments_and_use_after_dispose_are_refused()
    {
        // Not in a using statement, because disposing early is part of the test.
        var scheduler = new JobScheduler(1);
        // A negative length is refused, unlike a length of 0, which gives an empty handle. The
        // batch size must be at least 1.
        Assert.Throws<ArgumentOutOfRangeException>(() => scheduler.Schedule(new FailingJob { failAt = -1 }, -1, 64));
        Assert.Throws<ArgumentOutOfRangeException>(() => scheduler.Schedule(new FailingJob { failAt = -1 }, 10, 0));
        scheduler.Dispose();
        Assert.Throws<ObjectDisposedException>(() => scheduler.Schedule(new FailingJob { failAt = -1 }, 10, 1));
    }
}
