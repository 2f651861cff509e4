/*
 * Puts damaged, oversized, blocking or unusable things where the stores expect their files, then
 * checks that a world still starts, or refuses its data folder with a reason. Most tests follow
 * one path: prepare a TempDir, open a world on it, change values and save, dispose the world, and
 * open a second world to see what reached the disk. The dispose matters, because a folder belongs
 * to one running world at a time and the second would be refused. Load results tell whether a file
 * was read or set aside, and HeadlessAppServices collects the messages the user would get.
 */
using System.Diagnostics;
using System.Text;

namespace Treadstorm.Host.Tests;

/// <summary>Store files as a careless editor, a full disk or a hostile user leave them: every one is
/// read if it can be and set aside if it cannot, and the game starts and saves either way.</summary>
public class HostileStoreFileTests
{
    private const string Settings = "settings.json";
    private const string Services = "services.json";

    /// <summary>
    /// Pairs a store with a kind of damage that Make knows by name; a kind missing there throws
    /// instead of testing nothing.
    /// </summary>
    public static TheoryData<string, string> Hostile => new()
    {
        { Settings, "infinite number" },
        { Services, "infinite number" },
        { Settings, "too many keys" },
        { Services, "too many keys" },
        { Settings, "too many bytes" },
        { Settings, "folder" },
        { Services, "folder" },
        { Settings, "pipe" },
        { Services, "pipe" },
        { Settings, "link to /dev/zero" },
        { Settings, "link to /dev/urandom" },
    };

    [Theory]
    [MemberData(nameof(Hostile))]
    public async Task A_hostile_store_file_is_set_aside_and_the_next_save_writes_a_good_one(string file, string kind)
    {
        using var dir = new TempDir();
        var path = dir.File(file);
        // The damage has to be in place before the world is made, since the stores load while it
        // starts.
        Make(path, kind);
        var app = new HeadlessAppServices();

        // A pipe used to hang the start forever: give the start a bound instead of waiting on it.
        var start = Task.Run(() => TestWorlds.New(dataDir: dir.Path, app: app));
        using (var world = await start.WaitAsync(TimeSpan.FromSeconds(30)))
        {
            var result = file == Settings ? world.Settings.LoadResult : world.Services.LoadResult;
            Assert.Equal(StoreLoad.SetAside, result);
            // The file with too many keys does contain key00001 with the value 1, so a 0 here
            // shows that nothing was kept from the part read before the refusal.
            Assert.Equal(0, world.Settings.GetInt("key00001"));
            Assert.Empty(world.Services.AchievementProgress);
            world.Services.Authenticate(_ => { });
            // The sign-in reply comes some frames after the request, so these frames let it arrive
            // before progress is reported.
            world.Frames(LocalGameServices.ReplyDelayFrames + 1);
            world.Settings.SetInt("BestScore", 7);
            world.Settings.Save();
            world.Services.ReportProgress("Fighter", 100);
            world.RunFrame(1f / 60);
        }
        Assert.Contains(app.Lines, l => l.Contains(path) && l.Contains("could not be read") && l.Contains("kept as"));
        // Looks for file system entries and not just files, because the thing set aside may be a
        // folder, a pipe or a link. Single also shows that the later save did not set anything
        // aside again.
        Assert.Single(Directory.GetFileSystemEntries(dir.Path, file + ".unreadable-*"));
        Assert.Empty(Directory.GetFiles(dir.Path, "*.tmp"));

        // Reads back through a fresh world, so the values must come from the new files and not
        // from memory.
        using var again = TestWorlds.New(dataDir: dir.Path);
        Assert.Equal(StoreLoad.Loaded, again.Settings.LoadResult);
        Assert.Equal(StoreLoad.Loaded, again.Services.LoadResult);
        Assert.Equal(7, again.Settings.GetInt("BestScore"));
        Assert.True(again.Services.IsUnlocked("Fighter"));
    }

    private static void Make(string path, string kind)
    {
        bool settings = Path.GetFileName(path) == Settings;
        switch (kind)
        {
            // 1e400 is well-formed JSON but lies beyond the range of a double, which ends near
            // 1.8e308, so the syntax alone gives no reason to refuse it.
            case "infinite number":
                File.WriteAllText(path, settings
                    ? "{\"ints\": {\"FirstRun\": 1}, \"floats\": {\"SaveScorePP\": 1e400}}"
                    : "{\"achievements\": {\"Fighter\": 1e400}, \"leaderboards\": {}}");
                break;
            case "too many keys":
                {
                    var sb = new StringBuilder(settings ? "{\"ints\": {" : "{\"achievements\": {");
                    // The loop includes MaxEntries itself and so writes one key more than the
                    // limit, the smallest count that must be refused.
                    for (int i = 0; i <= StoreFile.MaxEntries; i++) sb.Append(i == 0 ? "" : ",").Append($"\"key{i:D5}\": 1");
                    File.WriteAllText(path, sb.Append("}}").ToString());
                    break;
                }
            case "too many bytes":
                // The key name alone fills MaxBytes, so the quotes and braces around it push the
                // file over the limit while it holds a single entry.
                File.WriteAllText(path, "{\"ints\": {\"" + new string('k', StoreFile.MaxBytes) + "\": 1}}");
                break;
            case "folder":
                // Creates the store's path as a folder and puts another inside, so it cannot be
                // removed as an empty one.
                Directory.CreateDirectory(Path.Combine(path, "inside"));
                break;
            case "pipe":
                // Opening a pipe for reading normally blocks until a writer appears, and here none
                // does.
                Run("mkfifo", path);
                break;
            case "link to /dev/zero":
                // The device never reaches an end, so a reader that waits for the end of the file
                // would go on without limit.
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
            case "link to /dev/urandom":
                File.CreateSymbolicLink(path, "/dev/urandom");
                break;
            default:
                throw new ArgumentException(kind);
        }
    }

    /// <summary>
    /// For tools a test cannot do without: a missing tool throws and a failing one breaks the
    /// assertion, where TryRun returns false for both.
    /// </summary>
    private static void Run(string tool, params string[] args)
    {
        var psi = new ProcessStartInfo(tool) { UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }

    [Theory]
    [InlineData(Settings)]
    [InlineData(Services)]
    public void A_file_that_starts_with_a_byte_order_mark_is_read(string file)
    {
        using var dir = new TempDir();
        var json = file == Settings
            ? "{\"version\": 1, \"ints\": {\"FirstRun\": 1}, \"floats\": {\"SaveScorePP\": 2500.5}}"
            : "{\"version\": 1, \"achievements\": {\"Fighter\": 100}, \"leaderboards\": {}}";
        File.WriteAllText(dir.File(file), json, new UTF8Encoding(encoderShouldEmitUTF8Identifier: true));
        // Confirms that the mark, whose first byte is 0xEF, was really written; without it the
        // test would pass on an ordinary file.
        Assert.Equal(0xEF, File.ReadAllBytes(dir.File(file))[0]);

        using var world = TestWorlds.New(dataDir: dir.Path);
        if (file == Settings)
        {
            Assert.Equal(StoreLoad.Loaded, world.Settings.LoadResult);
            Assert.Equal(1, world.Settings.GetInt("FirstRun"));
            Assert.Equal(2500.5f, world.Settings.GetFloat("SaveScorePP"));
        }
        else
        {
            Assert.Equal(StoreLoad.Loaded, world.Services.LoadResult);
            Assert.True(world.Services.IsUnlocked("Fighter"));
        }
        Assert.Empty(Directory.GetFileSystemEntries(dir.Path, "*.unreadable-*"));
    }

    [Fact]
    public void The_store_refuses_keys_past_its_bound_so_it_never_writes_a_file_it_would_refuse()
    {
        using var dir = new TempDir();
        var app = new HeadlessAppServices();
        using (var world = TestWorlds.New(dataDir: dir.Path, app: app))
        {
            // Keys 0 to MaxEntries - 1 fill the store and the 50 after them are refused, yet the
            // log may carry only one line about it.
            for (int i = 0; i < StoreFile.MaxEntries + 50; i++) world.Settings.SetInt($"key{i:D5}", i);
            world.Settings.SetInt("key00003", -3); // a key it holds can still change
            world.Settings.Save();
            world.RunFrame(1f / 60);
        }
        Assert.Single(app.Lines, l => l.Contains("refused") && l.Contains("limit"));
        using var again = TestWorlds.New(dataDir: dir.Path);
        Assert.Equal(StoreLoad.Loaded, again.Settings.LoadResult);
        Assert.Equal(-3, again.Settings.GetInt("key00003"));
        // Keys count from zero, so the one numbered MaxEntries is the first past the limit.
        Assert.False(again.Settings.HasKey($"key{StoreFile.MaxEntries:D5}"));
    }

    [Theory]
    [InlineData("bytes")]
    [InlineData("keys")]
    public void What_the_game_saves_it_loads_again_foreign_keys_giving_way_to_its_own(string bound)
    {
        using var dir = new TempDir();
        // A file under both bounds that is nearly all keys this game never uses: by its size (long
        // names, compact) or by its count.
        var sb = new StringBuilder("{\"version\":1,\"ints\":{");
        int keys = bound == "bytes" ? 9_000 : StoreFile.MaxEntries - 5;
        int nameLength = bound == "bytes" ? 0 : 8;
        // An entry takes its name plus five characters: comma, two quotes, colon and the digit 1.
        // Dividing MaxBytes less 2000 by the key count and taking off 5 therefore keeps the file
        // under the limit with little room left.
        if (bound == "bytes") nameLength = (StoreFile.MaxBytes - 2000) / keys - 5;
        for (int i = 0; i < keys; i++) sb.Append(i == 0 ? "" : ",").Append('"').Append($"{i:D6}".PadRight(nameLength, 'x')).Append("\":1");
        File.WriteAllText(dir.File(Settings), sb.Append("},\"floats\":{}}").ToString());
        Assert.InRange(new FileInfo(dir.File(Settings)).Length, 1, StoreFile.MaxBytes);

        var app = new HeadlessAppServices();
        using (var world = TestWorlds.New(dataDir: dir.Path, app: app))
        {
            Assert.Equal(StoreLoad.Loaded, world.Settings.LoadResult);
            // Each name is over 630 characters, so the 20 entries need about 13,000 bytes, more
            // than the first case leaves free. In the second case MaxEntries - 5 + 20 is 15 keys
            // too many. Either way foreign keys must go for these to fit.
            for (int i = 0; i < 20; i++) world.Settings.SetInt($"GameKey{i}WithARatherLongNameForTheBytes{new string('n', 600)}", 1508310 + i);
            world.Settings.Save();
            world.RunFrame(1f / 60);
        }
        Assert.InRange(new FileInfo(dir.File(Settings)).Length, 1, StoreFile.MaxBytes);
        Assert.Single(app.Lines, l => l.Contains("does not use"));
        using var again = TestWorlds.New(dataDir: dir.Path);
        Assert.Equal(StoreLoad.Loaded, again.Settings.LoadResult);
        for (int i = 0; i < 20; i++) Assert.Equal(1508310 + i, again.Settings.GetInt($"GameKey{i}WithARatherLongNameForTheBytes{new string('n', 600)}"));
    }

    [Fact]
    public void A_half_written_copy_is_cleared_at_start_even_when_its_process_id_is_in_use_again()
    {
        using var dir = new TempDir();
        // Process 1 always runs; the copy carrying its id is still a leftover, as nobody else can be
        // writing into a folder this game has claimed.
        var stale = dir.File(".settings.json.1.tmp");
        var staleServices = dir.File($".services.json.{Environment.ProcessId}.tmp");
        File.WriteAllText(stale, "{\"ints\": {\"Bes");
        File.WriteAllText(staleServices, "");
        using var world = TestWorlds.New(dataDir: dir.Path);
        Assert.False(File.Exists(stale));
        Assert.False(File.Exists(staleServices));
    }

    /// <summary>
    /// Four ways to be unusable: a plain file, a path beneath that file, a device, and a folder
    /// that exists but takes no new files. The file gets a unique name so that runs don't collide.
    /// </summary>
    public static TheoryData<string> UnusableFolders()
    {
        var file = Path.Combine(Path.GetTempPath(), $"ts-host-file-{Guid.NewGuid():N}");
        File.WriteAllText(file, "not a folder");
        return new() { file, Path.Combine(file, "under"), "/dev/null", "/proc/self" };
    }

    [Theory]
    [MemberData(nameof(UnusableFolders))]
    public void A_data_folder_that_cannot_hold_the_files_is_refused_with_a_reason(string folder)
    {
        var ex = Assert.Throws<DataFolderException>(() => TestWorlds.New(dataDir: folder));
        Assert.Contains($"data folder {Path.GetFullPath(folder)}", ex.Message);
        Assert.Matches("is not a folder|cannot be created|cannot be written", ex.Message);
    }

    [Fact]
    public void A_folder_that_refuses_new_files_is_refused_even_when_its_lock_file_opens()
    {
        using var dir = new TempDir();
        // With the lock file already present, opening it adds nothing to the folder, so the
        // refusal has to come from a separate check that new files can be written.
        File.WriteAllText(dir.File(DataFolderLock.FileName), "");
        File.WriteAllText(dir.File(Settings), "{\"ints\":{\"BestScore\":1012702}}");
        // An immutable folder: its files can still be opened for writing, but no file can be added
        // or renamed into it (root ignores permission bits, not this).
        if (!TryRun("chattr", "+i", dir.Path)) return;
        try
        {
            var ex = Assert.Throws<DataFolderException>(() => TestWorlds.New(dataDir: dir.Path));
            Assert.Contains("cannot be written", ex.Message);
        }
        finally
        {
            // The flag must come off before the TempDir is disposed, since an immutable folder
            // cannot be emptied; the finally block does so even when an assertion fails.
            TryRun("chattr", "-i", dir.Path);
        }
    }

    /// <summary>
    /// Returns false when the tool is not installed, which Process.Start reports as a
    /// Win32Exception, and when it exits with an error, so the caller can skip what the machine
    /// does not allow.
    /// </summary>
    private static bool TryRun(string tool, params string[] args)
    {
        try
        {
            var psi = new ProcessStartInfo(tool) { UseShellExecute = false, RedirectStandardError = true };
            foreach (var a in args) psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            p.WaitForExit();
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception) { return false; }
    }

    [Fact]
    public void A_second_game_on_the_same_folder_is_refused_until_the_first_one_ends()
    {
        using var dir = new TempDir();
        var first = TestWorlds.New(dataDir: dir.Path);
        var ex = Assert.Throws<DataFolderException>(() => TestWorlds.New(dataDir: dir.Path));
        Assert.True(ex.Message.Contains("in use by another Treadstorm"), ex.Message);
        // Disposed by hand, because the claim on the folder must end before the last line. That
        // line is itself the check: it throws if the folder is still held.
        first.Dispose();
        using var second = TestWorlds.New(dataDir: dir.Path);
    }
}
