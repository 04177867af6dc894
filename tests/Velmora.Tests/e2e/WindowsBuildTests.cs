/*
 * Checks the published Windows build in two ways: by inspecting its files on Linux and by running
 * it under Wine. The tests share one archive, published and unpacked on the first
 * SystemArchive.Get("win-x64") and reused afterwards, so they only read from its folder and keep
 * what they write in their own TempDir. The inspection tests compare zip entry names and read PE
 * headers, resources and import tables. The Wine test writes one bash script that leaves an
 * output, error and exit code file per run, then compares those files with the same commands run
 * by the Linux game.
 */
using System.Diagnostics;
using System.Reflection.PortableExecutable;
using Velmora.Tests.Backend;
using Xunit.Abstractions;

namespace Velmora.Tests.E2e;

/// <summary>
/// The Windows archive, checked from Linux: what it holds, what its files link against, and the
/// game in it run under Wine against the Linux game, byte for byte.
/// </summary>
[Collection(OtherSystemsCollection.Name)]
public sealed class WindowsBuildTests(ITestOutputHelper output) : IDisposable
{
    /// <summary>
    /// Zip entries are matched with this forward-slash prefix, while paths on disk are built with
    /// Path.Combine from the unpacked folder.
    /// </summary>
    private const string Folder = "Velmora/";

    // Windows' own libraries (the universal C runtime included, part of Windows 10 and later):
    // anything else a native file needs must be in the folder beside it.
    private static readonly HashSet<string> SystemLibraries = new(StringComparer.OrdinalIgnoreCase)
    {
        "kernel32.dll", "user32.dll", "gdi32.dll", "advapi32.dll", "shell32.dll", "ole32.dll", "oleaut32.dll",
        "winmm.dll", "ntdll.dll", "bcrypt.dll", "ws2_32.dll", "sspicli.dll", "secur32.dll", "iphlpapi.dll",
        "crypt32.dll", "opengl32.dll", "version.dll", "shlwapi.dll", "dbghelp.dll", "ncrypt.dll", "normaliz.dll",
        "userenv.dll", "wldap32.dll", "mswsock.dll", "dwmapi.dll", "imm32.dll", "setupapi.dll", "dnsapi.dll",
    };

    /// <summary>
    /// xUnit creates a new instance of the class for each test, so each test has its own temporary
    /// folder and Dispose ends it with the test.
    /// </summary>
    private readonly TempDir dir = new();

    public void Dispose() => dir.Dispose();

    [PublishFact]
    public async Task The_windows_zip_holds_a_windowed_precompiled_game_with_its_icon_raylib_every_font_and_a_read_me_and_no_symbols()
    {
        // The first test to get here waits for the whole publish; later ones receive the same
        // finished task, so the build time printed below is that of the shared build and not of
        // this test.
        var build = await SystemArchive.Get("win-x64");
        output.WriteLine($"{build.Zip}: {new FileInfo(build.Zip).Length} bytes, published in {build.BuildTime.TotalSeconds:0.0} s");

        Assert.All(build.Entries.Keys, e => Assert.StartsWith(Folder, e));
        foreach (var file in new[] { "Velmora.exe", "Velmora.dll", "raylib.dll", "README.txt" })
        {
            Assert.Contains(Folder + file, build.Entries.Keys);
        }
        // The expected names come from the source fonts folder, so a newly added font is checked
        // without changing this test. Subfolders are kept in the relative path, with forward
        // slashes to match the zip's entries.
        foreach (var font in SystemArchive.SourceFonts())
        {
            Assert.Contains(Folder + "fonts/" + font, build.Entries.Keys);
        }
        Assert.DoesNotContain(build.Entries.Keys, e => e.EndsWith(".pdb", StringComparison.Ordinal) || e.EndsWith(".xml", StringComparison.Ordinal));
        // Trimmed: the framework's XML library, which the game never uses, is left out.
        Assert.DoesNotContain(Folder + "System.Private.Xml.dll", build.Entries.Keys);

        string exe = Path.Combine(build.Unpacked, "Velmora", "Velmora.exe");
        using (var pe = new PEReader(File.OpenRead(exe)))
        {
            // The GUI subsystem is what stops Windows from opening a console window beside the
            // game; a console program would carry WindowsCui here.
            Assert.Equal(Subsystem.WindowsGui, pe.PEHeaders.PEHeader!.Subsystem);
            Assert.Equal(Machine.Amd64, pe.PEHeaders.CoffHeader.Machine);
            // An icon group and its images in the program's resources.
            Assert.Contains(14, ResourceTypes(pe));
            Assert.Contains(3, ResourceTypes(pe));
        }
        using (var game = new PEReader(File.OpenRead(Path.Combine(build.Unpacked, "Velmora", "Velmora.dll"))))
        {
            // A ReadyToRun image points to its native code through this directory in the CLR
            // header. An assembly holding only IL leaves the entry empty, with size 0, so a
            // publish that silently dropped precompilation fails here.
            Assert.True(game.PEHeaders.CorHeader!.ManagedNativeHeaderDirectory.Size > 0, "Velmora.dll is precompiled (ReadyToRun)");
        }
    }

    [PublishToolFact("objdump")]
    public async Task Every_native_windows_file_needs_only_windows_own_libraries_or_files_beside_it()
    {
        var build = await SystemArchive.Get("win-x64");
        string folder = Path.Combine(build.Unpacked, "Velmora");
        // Windows ignores case in file names and import tables spell them freely, so KERNEL32.dll
        // must match kernel32.dll. This set and SystemLibraries both compare without case for that
        // reason.
        var beside = Directory.EnumerateFiles(folder).Select(Path.GetFileName).ToHashSet(StringComparer.OrdinalIgnoreCase);
        var wrong = new List<string>();
        int native = 0;
        foreach (var file in Directory.EnumerateFiles(folder).Where(f => f.EndsWith(".dll", StringComparison.OrdinalIgnoreCase) || f.EndsWith(".exe", StringComparison.OrdinalIgnoreCase)))
        {
            using (var pe = new PEReader(File.OpenRead(file)))
            {
                // A managed assembly's import of the old runtime loader is never resolved.
                if (pe.PEHeaders.CorHeader is not null)
                {
                    continue;
                }
            }
            // Counted so that the test can't pass by inspecting nothing: if the files were missing
            // or all taken for managed ones, the list of wrong imports would be empty too.
            native++;
            foreach (var dll in Imports(file))
            {
                // An import is accepted on any of three grounds: it is a listed system library, it
                // has the api-ms-win- prefix of Windows' API sets, which the loader maps to system
                // libraries and which need no file, or it lies in the game's folder. Failures are
                // collected rather than thrown, so one run names every missing library.
                if (!SystemLibraries.Contains(dll) && !dll.StartsWith("api-ms-win-", StringComparison.OrdinalIgnoreCase) && !beside.Contains(dll))
                {
                    wrong.Add($"{Path.GetFileName(file)} needs {dll}");
                }
            }
        }
        Assert.True(native >= 5, $"only {native} native files found");
        Assert.Empty(wrong);
    }

    private static IEnumerable<string> Imports(string file)
    {
        // Output is read to its end before the wait for exit; the other way round, objdump could
        // block on a full pipe while this process waited for it.
        using var objdump = Process.Start(new ProcessStartInfo("objdump") { ArgumentList = { "-p", file }, RedirectStandardOutput = true, UseShellExecute = false })!;
        string text = objdump.StandardOutput.ReadToEnd();
        Assert.True(objdump.WaitForExit(60_000), "objdump hung");
        Assert.True(objdump.ExitCode == 0, $"objdump -p {file} exited {objdump.ExitCode}");
        // A line such as "DLL Name: KERNEL32.dll" becomes "KERNEL32.dll". ToList does the parsing
        // before the process object is disposed and the method returns.
        return text.Split('\n').Select(l => l.Trim()).Where(l => l.StartsWith("DLL Name:", StringComparison.Ordinal)).Select(l => l["DLL Name:".Length..].Trim()).ToList();
    }

    /// <summary>The type ids at the root of the resource tree (3 icon, 14 icon group, 16 version).</summary>
    private static List<int> ResourceTypes(PEReader pe)
    {
        var list = new List<int>();
        // A program without resources gives an empty list, which fails the caller's icon
        // assertions instead of throwing here.
        if (!pe.PEHeaders.TryGetDirectoryOffset(pe.PEHeaders.PEHeader!.ResourceTableDirectory, out int offset))
        {
            return list;
        }
        var image = pe.GetEntireImage().GetContent().ToArray();
        // The resource directory starts with a 16-byte header, whose last two 16-bit fields count
        // the entries identified by name (at 12) and by number (at 14).
        int named = BitConverter.ToUInt16(image.AsSpan(offset + 12)), ids = BitConverter.ToUInt16(image.AsSpan(offset + 14));
        // Named entries come first in the table, so the numbered ones start at index named. With 1
        // named and 3 numbered entries, i runs from 1 to 3 and reads at offset + 24, + 32 and +
        // 40.
        for (int i = named; i < named + ids; i++)
        {
            // Each entry takes 8 bytes: the type id in the first four, then the location of its
            // subtree, which isn't needed here.
            list.Add((int)BitConverter.ToUInt32(image.AsSpan(offset + 16 + i * 8)));
        }
        return list;
    }

    // The rounding-sensitive Race,1 seed 11, every mode, and a quick race of six hard opponents.
    private static readonly string[][] Races =
    [
        ["--race", "Race,0", "--seed", "1"],
        ["--race", "Race,1", "--seed", "11"],
        ["--race", "Time,3", "--seed", "4"],
        ["--race", "CheckPoint,4", "--seed", "3"],
        ["--race", "ChampionLeague,5", "--seed", "9"],
        ["--quick-race", "12,1", "--opponents", "6", "--skill", "hard", "--seed", "3"],
    ];

    /// <summary>
    /// Wine's runs are sequential inside one script, and the Linux runs go on beside them. Nothing
    /// is judged until the script has ended, because the assertions read the files it leaves in the
    /// work folder.
    /// </summary>
    [WineFact]
    public async Task Under_wine_help_and_races_match_the_linux_game_byte_for_byte_its_files_have_bare_newlines_and_the_window_draws_a_race()
    {
        var build = await SystemArchive.Get("win-x64");
        string exe = Path.Combine(build.Unpacked, "Velmora", "Velmora.exe");
        string work = Directory.CreateDirectory(dir["wine"]).FullName;
        // Wine maps drive Z: to the Linux root, so /tmp/a becomes Z:\tmp\a and both systems reach
        // the same file.
        static string Windows(string path) => "Z:" + path.Replace('/', '\\');
        // Single quotes keep bash from touching backslashes and spaces. A quote inside the text
        // closes the string, adds an escaped quote and opens it again: it's becomes 'it'\''s'.
        static string Quote(string s) => "'" + s.Replace("'", "'\\''") + "'";
        // Both systems take their race arguments from here, so they can't drift apart. The data
        // folder is left out because each side needs its own.
        string[] Race(int i) => ["--headless", .. Races[i], "--car", "7", "--autopilot", "--quit-after-race"];

        // One virtual display and one fresh prefix for every run; each call has its own limit.
        var script = new List<string>
        {
            "export WINEPREFIX=" + Quote(Path.Combine(work, "prefix")),
            "export WINEDEBUG=-all WINEDLLOVERRIDES=winedbg.exe=d",
            "cd " + Quote(work),
            "timeout 120 wineboot --init >boot.out 2>&1; echo $? >boot.rc",
            $"timeout 60 wine {Quote(exe)} --help >help.out 2>help.err; echo $? >help.rc",
        };
        // Each run writes its exit code to a .rc file, so the script carries on after a failed
        // race and the assertions can later say which one failed and show its error output.
        for (int i = 0; i < Races.Length; i++)
        {
            string args = string.Join(' ', Race(i).Select(Quote));
            script.Add($"timeout 120 wine {Quote(exe)} {args} --data-dir {Quote(Windows(Path.Combine(work, "data" + i)))} >race{i}.out 2>race{i}.err; echo $? >race{i}.rc");
        }
        // No --data-dir: a double-click's start, saving where Windows keeps a user's local data.
        script.Add($"timeout 120 wine {Quote(exe)} {string.Join(' ', Race(0).Select(Quote))} >default.out 2>default.err; echo $? >default.rc");
        string shot = Path.Combine(work, "race.png");
        // This run has no --headless, so it needs the virtual display. --max-seconds bounds it,
        // and the assertion below expects exit code 3 from it, not 0.
        script.Add($"timeout 180 wine {Quote(exe)} --race Race,5 --car 7 --autopilot --seed 7 --mute --screenshot {Quote(Windows(shot) + "@8")} --max-seconds 9 --data-dir {Quote(Windows(Path.Combine(work, "window")))} >window.out 2>window.err; echo $? >window.rc");
        // Stops the prefix's remaining Wine processes and waits until they are gone. As the last
        // command, its status becomes the script's own, which is why the games' results have to
        // travel through the .rc files.
        script.Add("timeout 30 wineserver -k; timeout 30 wineserver -w");
        File.WriteAllText(Path.Combine(work, "run.sh"), string.Join('\n', script) + "\n");

        // The Linux game's own answers, while Wine runs.
        using var help = new GameProcess(dir["linux-help"], "--help");
        // ToList creates every Linux game now, before Wine starts, so the two sides overlap in
        // time instead of adding up.
        var linux = Enumerable.Range(0, Races.Length).Select(i => new GameProcess(dir["linux" + i], Race(i))).ToList();
        var clock = Stopwatch.StartNew();
        // The outer limit covers the whole script. The inner ones add up to 1260 seconds (120 + 60
        // + 6 × 120 + 120 + 180 + 60), so many slow runs together meet the 600 first; timeout then
        // exits 124 and the assertion below fails. The -a option picks a free display number.
        using (var wine = Process.Start(new ProcessStartInfo("timeout") { ArgumentList = { "600", "xvfb-run", "-a", "-s", "-screen 0 1600x900x24", "bash", Path.Combine(work, "run.sh") }, UseShellExecute = false, RedirectStandardError = true })!)
        {
            // Drained before waiting for the exit, so a chatty child can't block on a full error
            // pipe.
            string err = await wine.StandardError.ReadToEndAsync();
            await wine.WaitForExitAsync();
            Assert.True(wine.ExitCode == 0, $"xvfb-run exited {wine.ExitCode}: {err}");
        }
        output.WriteLine($"Wine: {clock.Elapsed.TotalSeconds:0.0} s for a fresh prefix, --help, {Races.Length} races and a window race");
        string Read(string name) => File.ReadAllText(Path.Combine(work, name));

        try
        {
            Assert.Equal("0", Read("help.rc").Trim());
            Assert.Equal((await help.WaitAsync(TimeSpan.FromMinutes(2))).Out, Read("help.out"));
            for (int i = 0; i < Races.Length; i++)
            {
                var expected = await linux[i].WaitAsync(TimeSpan.FromMinutes(3));
                Assert.True(Read($"race{i}.rc").Trim() == "0", $"race {i} exited {Read($"race{i}.rc").Trim()}: {Read($"race{i}.err")}");
                Assert.Equal(expected.Out, Read($"race{i}.out"));
                // Equality alone would also hold if both games printed nothing. This demands a
                // closing brace and a bare newline.
                Assert.EndsWith("}\n", Read($"race{i}.out"));
            }
        }
        finally
        {
            // Runs even when an early race fails its assertion, so Linux games not yet awaited
            // aren't left behind.
            linux.ForEach(g => g.Dispose());
        }

        Assert.True(Read("default.rc").Trim() == "0", $"the race without --data-dir exited {Read("default.rc").Trim()}: {Read("default.err")}");
        // Same arguments as race 0 apart from the data folder, so where the game saves must not
        // change what it prints.
        Assert.Equal(Read("race0.out"), Read("default.out"));
        var users = Path.Combine(work, "prefix", "drive_c", "users");
        // Wine links a user's document folders to the Linux home, so only the expected place is looked at.
        Assert.Single(Directory.EnumerateDirectories(users), u => File.Exists(Path.Combine(u, "AppData", "Local", "Velmora", "prefs.json")));

        // The progress saved is the Linux game's, byte for byte; nothing written has a "\r".
        Assert.Equal(File.ReadAllBytes(Path.Combine(dir["linux0"], "prefs.json")), File.ReadAllBytes(Path.Combine(work, "data0", "prefs.json")));
        var written = Enumerable.Range(0, Races.Length).SelectMany(i => Directory.EnumerateFiles(Path.Combine(work, "data" + i), "*", SearchOption.AllDirectories)).ToList();
        // These two checks prove that the runs did write files of both kinds; without them the
        // newline check below could pass on an empty list.
        Assert.Contains(written, f => f.EndsWith("analytics.jsonl", StringComparison.Ordinal));
        Assert.Contains(written, f => f.EndsWith(".vrp", StringComparison.Ordinal));
        Assert.All(written.Where(f => !f.EndsWith(".vrp", StringComparison.Ordinal)), f => Assert.DoesNotContain((byte)'\r', File.ReadAllBytes(f)));

        // A race recorded on Windows plays back on Linux to the same line.
        var replay = Directory.EnumerateFiles(Path.Combine(work, "data1", "replays"), "*.vrp").First();
        // The replay comes from race 1, the rounding-sensitive one, and no track or seed is
        // passed: the recording alone must lead to the line that Windows printed.
        using (var playback = new GameProcess(dir["linux-replay"], "--headless", "--replay", replay))
        {
            var (code, line, err) = await playback.WaitAsync(TimeSpan.FromMinutes(2));
            Assert.True(code == 0, $"exit {code}: {err}");
            Assert.Equal(Read("race1.out"), line);
        }

        // The window opened, found its fonts and drew the race.
        Assert.True(Read("window.rc").Trim() == "3", $"window race exited {Read("window.rc").Trim()}: {Read("window.err")}");
        Assert.DoesNotContain("fonts missing", Read("window.err"));
        var picture = new ScreenImage(shot);
        // A blank or single-coloured window would have only a handful of colours, so the threshold
        // tells a drawn scene from an empty one.
        Assert.True(picture.DistinctColors() > 500, "the race is drawn");
    }
}
