using System.Text;
using System.Text.Json;

namespace Treadstorm.Host.Tests;

/// <summary>Saves are written off the game thread: a frame that saves never waits for the disk, one
/// write is in flight at most, saves made meanwhile coalesce into one, and the last state is written.</summary>
public class BackgroundSaveTests
{
    /// <summary>A disk that holds every write until the test lets it go, and keeps what was written.</summary>
    private sealed class SlowDisk
    {
        public readonly SemaphoreSlim Release = new(0);
        public readonly SemaphoreSlim Started = new(0);
        public readonly List<string> Written = new();
        public int InFlight, MostInFlight, FailNext;

        public void Write(string path, ReadOnlySpan<byte> contents)
        {
            var text = Encoding.UTF8.GetString(contents);
            int now = Interlocked.Increment(ref InFlight);
            lock (Written) MostInFlight = Math.Max(MostInFlight, now);
            Started.Release();
            try
            {
                Assert.True(Release.Wait(TimeSpan.FromSeconds(30)), "the test never let the write go");
                if (FailNext > 0)
                {
                    FailNext--;
                    throw new IOException("No space left on device");
                }
                lock (Written) Written.Add(text);
            }
            finally { Interlocked.Decrement(ref InFlight); }
        }
    }

    private static int Round(string json) => JsonDocument.Parse(json).RootElement.GetProperty("ints").GetProperty("round").GetInt32();

    [Fact]
    public async Task A_frame_that_saves_does_not_wait_for_the_disk_and_saves_made_meanwhile_coalesce()
    {
        var disk = new SlowDisk();
        using var worker = new SaveWorker(disk.Write);
        var log = new List<string>();
        var store = new SettingsStore("/nowhere/settings.json", log.Add, worker, folderClaimed: true);

        // Each "frame" saves a new round and ends; the disk is stuck on the first write all along.
        void Frame(int round)
        {
            store.SetInt("round", round);
            store.Save();
            store.FlushIfDirty();
        }
        Frame(1);
        Assert.True(await disk.Started.WaitAsync(TimeSpan.FromSeconds(30)), "the first save never reached the disk");
        var frames = Task.Run(() =>
        {
            for (int round = 2; round <= 50; round++) Frame(round);
        });
        await frames.WaitAsync(TimeSpan.FromSeconds(30)); // a frame that waited for the disk would hang here
        Assert.Equal(0, store.WriteCount);

        disk.Release.Release(100);
        var exit = Task.Run(store.Flush);
        await exit.WaitAsync(TimeSpan.FromSeconds(30));

        // The write in flight (round 1), then only the latest of the 49 saves that queued behind it.
        Assert.Equal([1, 50], disk.Written.Select(Round));
        Assert.Equal(1, disk.MostInFlight);
        Assert.Equal(2, store.WriteCount);
        Assert.Empty(log);
    }

    [Fact]
    public async Task A_failed_write_is_logged_on_the_game_thread_once_and_tried_again_at_exit()
    {
        var disk = new SlowDisk { FailNext = 2 };
        disk.Release.Release(100);
        using var worker = new SaveWorker(disk.Write);
        var log = new List<string>();
        var store = new SettingsStore("/nowhere/settings.json", log.Add, worker, folderClaimed: true);

        store.SetInt("round", 1);
        store.Save();
        store.FlushIfDirty();
        worker.WaitIdle();
        Assert.Empty(log); // the worker never logs; the game thread tells it at its next frame
        store.SetInt("round", 2);
        store.Save();
        store.FlushIfDirty();
        worker.WaitIdle();
        store.FlushIfDirty();
        Assert.Single(log, l => l.Contains("settings could not be saved to /nowhere/settings.json: No space left on device"));

        // Nothing new was saved, but the last write failed: exit tries once more, and it lands.
        await Task.Run(store.Flush).WaitAsync(TimeSpan.FromSeconds(30));
        Assert.Equal([2], disk.Written.Select(Round));
        Assert.Equal(1, store.WriteCount);
    }

    [Fact]
    public void Every_frame_saving_for_a_while_leaves_the_last_state_on_disk_at_exit()
    {
        using var dir = new TempDir();
        using (var world = TestWorlds.New(dataDir: dir.Path))
        {
            world.Services.Authenticate(_ => { });
            world.Frames(LocalGameServices.ReplyDelayFrames);
            for (int round = 1; round <= 300; round++)
            {
                world.Settings.SetInt("round", round);
                world.Settings.Save();
                world.Services.ReportScore(round, "best");
                world.RunFrame(1f / 60);
            }
            Assert.InRange(world.Settings.WriteCount, 0, 300);
        }
        Assert.Equal(300, Round(File.ReadAllText(dir.File("settings.json"))));
        using var again = TestWorlds.New(dataDir: dir.Path);
        Assert.Equal(300, again.Settings.GetInt("round"));
        Assert.Equal(300, again.Services.Scores("best")[0].Score);
        Assert.Empty(Directory.GetFiles(dir.Path, "*.tmp"));
    }

    // Each frame saves its own number; which numbers reached the disk shows when the store was handed over.
    private static List<int> SaveEveryFrame(int frames, Func<int, bool> now, out int onDiskAtExit)
    {
        using var dir = new TempDir();
        var written = new List<int>();
        void Write(string path, ReadOnlySpan<byte> contents)
        {
            if (Path.GetFileName(path) == "settings.json") lock (written) written.Add(Round(Encoding.UTF8.GetString(contents)));
            AtomicFile.Write(path, contents);
        }
        using (var world = new World(new WorldOptions { DataDirectory = dir.Path, SaveWriter = Write }))
        {
            for (int frame = 1; frame <= frames; frame++)
            {
                world.Settings.SetInt("round", frame);
                if (now(frame)) world.Settings.SaveNow();
                else world.Settings.Save();
                world.RunFrame(1f / 60);
                world.WaitForSaves();
            }
        }
        onDiskAtExit = Round(File.ReadAllText(dir.File("settings.json")));
        return written;
    }

    [Fact]
    public void Saves_every_frame_are_handed_over_a_few_times_a_second_and_the_last_at_exit()
    {
        // Two seconds of a fight that saves its counters every frame: the first save goes at once,
        // then one every quarter second of real time (15 frames), the latest state each time.
        var written = SaveEveryFrame(120, _ => false, out int atExit);
        Assert.Equal([1, 16, 31, 46, 61, 76, 91, 106, 120], written);
        Assert.Equal(120, atExit);
    }

    [Fact]
    public void A_save_asked_for_at_once_is_handed_over_in_its_own_frame_whatever_the_gap()
    {
        // Frame 3 pauses the game moments after frame 1's save went; frame 5 saves as usual again.
        var written = SaveEveryFrame(5, frame => frame == 3, out int atExit);
        Assert.Equal([1, 3, 5], written);
        Assert.Equal(5, atExit);
    }

    [Fact]
    public void Handing_a_save_over_allocates_nothing_on_the_game_thread()
    {
        var disk = new SlowDisk();
        disk.Release.Release(10_000);
        using var worker = new SaveWorker(disk.Write);
        var store = new SettingsStore("/nowhere/settings.json", _ => { }, worker, folderClaimed: true);
        for (int k = 0; k < 40; k++) store.SetInt($"key{k:D2}", k);
        for (int i = 0; i < 20; i++)
        {
            store.Save();
            store.FlushIfDirty();
        }
        worker.WaitIdle();

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 200; i++)
        {
            store.SetInt("key00", i);
            store.Save();
            store.FlushIfDirty();
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        worker.WaitIdle();
        // Nothing per frame: 200 frames that each allocated even one small object would pass 4 KB.
        // (The runtime may allocate once, the first time the worker and the game thread meet at the
        // lock; that is well under the bound.)
        Assert.True(allocated < 1024, $"{allocated} B allocated over 200 frames that saved");
    }

    [Fact]
    public void A_front_end_file_handed_over_is_written_whole_with_its_last_contents_and_a_failure_is_logged()
    {
        using var dir = new TempDir();
        var app = new HeadlessAppServices();
        var path = dir.File("preferences.json");
        var blocked = Path.Combine(dir.File("not-a-folder"), "preferences.json");
        File.WriteAllText(dir.File("not-a-folder"), "a file where a folder should be");
        using (var world = TestWorlds.New(dataDir: dir.Path, app: app))
        {
            for (int i = 1; i <= 30; i++)
            {
                world.SaveFileInBackground(path, Encoding.UTF8.GetBytes($"{{\"round\": {i}}}"));
                world.RunFrame(1f / 60);
            }
            world.SaveFileInBackground(blocked, "{}"u8);
            world.WaitForSaves();
            world.RunFrame(1f / 60);
        }
        Assert.Equal("{\"round\": 30}", File.ReadAllText(path));
        Assert.Single(app.Lines, l => l.Contains($"preferences.json could not be saved to {blocked}"));
        Assert.Empty(Directory.GetFiles(dir.Path, "*.tmp"));
    }
}
