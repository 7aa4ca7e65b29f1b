/*
 * Drives PreferenceStore, directly or through a HeadlessEngine, against an in-memory storage and
 * checks which texts reach WriteAtomic and when. The storage has a gate that can block a write
 * after it has begun, so a test can wait for the write to start, make more changes and only then
 * let it finish. The write delay decides what sets off a write: zero lets the writer go at once,
 * while an endless one leaves it to a flush, a scene switch or disposal. A second storage throws
 * on every write, to show how a failure is reported.
 */
using System.Collections;
using System.Text.Json.Nodes;
using Clearround.Platform;

namespace Clearround.Platform.Tests;

/// <summary>
/// The background writer of the preferences: what it writes and when. A storage that can hold a write open
/// makes the moments exact; nothing here waits a set time to see whether something happened.
/// </summary>
public sealed class PrefsWriterTests
{
    /// <summary>
    /// As a write delay this never runs out, so a text found in the storage was put there by an
    /// explicit trigger and not by the timer.
    /// </summary>
    private static readonly TimeSpan Never = Timeout.InfiniteTimeSpan;
    /// <summary>
    /// Upper limit for waits that normally end early; a passing test does not spend this time, a
    /// hanging one fails after it.
    /// </summary>
    private static readonly TimeSpan Generous = TimeSpan.FromSeconds(30);
    private readonly List<string> log = new();

    /// <summary>Keeps every text written, in order; while <see cref="Hold"/> is set a write waits for <see cref="Release"/>.</summary>
    private sealed class GatedStorage : IPrefsStorage
    {
        private readonly List<string> written = new();
        /// <summary>
        /// Starts set, so writes pass straight through until Hold resets it.
        /// </summary>
        private readonly ManualResetEventSlim open = new(true);
        /// <summary>
        /// Counts writes that have begun: each WriteAtomic adds a permit and each successful
        /// WaitForWrite takes one, so a write that begins before the test starts waiting is still
        /// noticed.
        /// </summary>
        private readonly SemaphoreSlim entered = new(0);
        public string Describe => "gated";
        public string? Read() => null;
        public string? SetAside(string reason) => null;

        public void WriteAtomic(string text)
        {
            // Must come before the gate; after it, a held write could not be seen to have begun.
            entered.Release();
            open.Wait();
            // Added only once the gate has opened, so a held write does not show up in Coins. The
            // lock is needed because the writer thread adds while the test thread may be reading.
            lock (written) written.Add(text);
        }

        public void Hold() => open.Reset();
        public void Release() => open.Set();
        /// <summary>Waits until a write has begun (and is held, if held).</summary>
        public bool WaitForWrite() => entered.Wait(Generous);

        /// <summary>
        /// Gives one number per write, oldest first, by parsing each text as JSON and reading the
        /// key under "ints". A text without that entry makes it throw.
        /// </summary>
        public List<int> Coins(string key = "coins")
        {
            lock (written) return written.Select(t => (int)JsonNode.Parse(t)!["ints"]![key]!).ToList();
        }
    }

    [Fact]
    public async Task Changes_made_while_a_write_is_on_the_disk_are_written_next_as_one_and_in_order()
    {
        var storage = new GatedStorage();
        using var p = new PreferenceStore(storage, log.Add, TimeSpan.Zero);
        storage.Hold();
        try
        {
            // a save that waited for the held disk would time out here
            await Task.Run(() =>
            {
                p.SetInt("coins", 1);
                p.Save();
                // Pins the first write to the value 1. Without this wait the loop could run ahead
                // and the writer might pick up a later value first.
                Assert.True(storage.WaitForWrite());
                for (int i = 2; i <= 40; i++)
                {
                    p.SetInt("coins", i);
                    p.Save();
                }
            }).WaitAsync(Generous);
        }
        finally
        {
            // In a finally so that a failed assertion does not leave the writer blocked on the
            // gate.
            storage.Release();
        }
        p.Flush();
        // The held write carries 1; the 39 saves from 2 to 40 made meanwhile collapse into one
        // write of 40.
        Assert.Equal(new[] { 1, 40 }, storage.Coins());
        Assert.Empty(log);
    }

    [Fact]
    public void A_burst_of_changes_within_the_delay_makes_one_write_of_the_last_values()
    {
        var storage = new GatedStorage();
        using var p = new PreferenceStore(storage, log.Add, Never);
        for (int i = 1; i <= 25; i++)
        {
            p.SetInt("coins", i);
            p.SetFloat("FXVolume", i / 100f);
            p.Save();
        }
        Assert.Empty(storage.Coins());
        p.Flush();
        Assert.Equal(new[] { 25 }, storage.Coins());
        p.Flush(); // nothing new: nothing written
        Assert.Single(storage.Coins());
    }

    [Fact]
    public void Without_a_flush_the_writer_writes_after_its_delay()
    {
        var storage = new GatedStorage();
        using var p = new PreferenceStore(storage, log.Add, TimeSpan.FromMilliseconds(20));
        p.SetInt("coins", 3);
        p.Save();
        Assert.True(storage.WaitForWrite());
        Assert.True(p.WaitUntilWritten(Generous));
        Assert.Equal(new[] { 3 }, storage.Coins());
    }

    [Fact]
    public async Task Frames_go_on_while_the_disk_holds_a_write_and_quitting_writes_the_last_values()
    {
        var storage = new GatedStorage();
        using var h = new HeadlessEngine(storage, prefsWriteDelay: TimeSpan.Zero);
        storage.Hold();
        try
        {
            // the frames never wait for the held write: if they did, this would time out
            await Task.Run(() =>
            {
                h.Engine.Prefs.SetInt("coins", 1);
                h.Step();
                Assert.True(storage.WaitForWrite());
                for (int i = 2; i <= 120; i++)
                {
                    h.Engine.Prefs.SetInt("coins", i);
                    h.Step();
                }
            }).WaitAsync(Generous);
            Assert.Equal(120, h.Engine.Time.FrameCount);
            // The first write has begun but is still held, so nothing is recorded after 120
            // frames.
            Assert.Empty(storage.Coins());
        }
        finally
        {
            storage.Release();
        }
        h.Engine.Application.Quit();
        // quitting waits for the writer: the last values are on disk when it returns
        Assert.Equal(120, storage.Coins()[^1]);
    }

    [Fact]
    public void A_scene_switch_writes_at_once_what_the_writer_was_still_holding_back()
    {
        var storage = new GatedStorage();
        using var h = new HeadlessEngine(storage, prefsWriteDelay: Never);
        h.Engine.Scenes.Register("A", Empty);
        h.Engine.Scenes.Register("B", Empty);
        h.Load("A");
        h.Engine.Prefs.SetInt("coins", 11);
        h.Step(30);
        Assert.Empty(storage.Coins()); // the delay never ends by itself
        h.Engine.Prefs.SetInt("coins", 12);
        h.Load("B");
        // The write happens on the writer, so the test waits for it instead of taking the return
        // of Load as proof.
        Assert.True(h.Engine.Prefs.WaitUntilWritten(Generous));
        // The 11 is absent: it was still waiting when 12 replaced it, and only the newest values
        // are written.
        Assert.Equal(new[] { 12 }, storage.Coins());
    }

    [Fact]
    public void Disposing_the_engine_writes_what_is_left()
    {
        var storage = new GatedStorage();
        var h = new HeadlessEngine(storage, prefsWriteDelay: Never);
        h.Engine.Prefs.SetInt("coins", 5);
        h.Step();
        // No frame runs after this change, so only disposal can bring the 6 to the storage.
        h.Engine.Prefs.SetInt("coins", 6); // changed after the frame's save
        h.Dispose();
        Assert.Equal(new[] { 6 }, storage.Coins());
    }

    [Fact]
    public void A_failed_write_on_the_writer_thread_is_said_once_in_the_log_on_the_frame_thread()
    {
        var frameThread = Environment.CurrentManagedThreadId;
        var threads = new List<int>();
        // The callback notes the calling thread next to the line. Three failed flushes must leave
        // one line and one id, that of the test's own thread.
        using var p = new PreferenceStore(new FailingStorage(), line => { threads.Add(Environment.CurrentManagedThreadId); log.Add(line); }, TimeSpan.Zero);
        for (int i = 0; i < 3; i++)
        {
            p.SetInt("coins", i);
            p.Flush();
        }
        Assert.False(p.CanSave);
        Assert.Contains("cannot be saved", Assert.Single(log));
        Assert.Equal(new[] { frameThread }, threads);
    }

    private sealed class FailingStorage : IPrefsStorage
    {
        public string Describe => "nowhere";
        public string? Read() => null;
        public void WriteAtomic(string text) => throw new IOException("no space left on device");
        public string? SetAside(string reason) => null;
    }

    private static IEnumerable Empty(SceneBuildContext ctx)
    {
        ctx.Create("thing");
        yield break;
    }
}
