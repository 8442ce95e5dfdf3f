/*
 * Turns the repository into one downloadable archive per chosen target. Main reads the arguments,
 * finds the repository and its version, then calls Build for each target and sums up the results.
 * Build fetches the runtime packs, publishes the game, removes unneeded files, arranges the rest
 * in a stage folder, has Check inspect it, and only then packs it with Zip or TarGz. A failure
 * travels back as a text, with null for success, so that one target's trouble does not stop the
 * next. Every dotnet command runs through Dotnet, whose output ErrorLines and Missing reduce to a
 * readable reason.
 */
using System.Diagnostics;
using System.Formats.Tar;
using System.Globalization;
using System.IO.Compression;
using System.Text;
using System.Text.RegularExpressions;

namespace Vantics.Release;

/// <summary>
/// Builds the archives a player downloads, one per desktop target, from a clean clone:
/// `dotnet run --project tools/release -- [targets] [--no-trim] [--out DIR]`. Each is self-contained,
/// ahead-of-time compiled for its own target, trimmed, named with the version, and checked before its
/// size is printed. A target that cannot be built (a runtime pack that cannot be fetched, say) is named
/// with what is missing and the others are built.
/// </summary>
public static class ReleaseTool
{
    /// <summary>
    /// Rid is at once the command-line name, the runtime identifier given to dotnet and the name of
    /// the work folder. With both flags false the target is handled as Linux.
    /// </summary>
    public sealed record Target(string Rid, bool Windows, bool Mac)
    {
        /// <summary>
        /// Version 1.2.0 for win-x64 gives vantics-1.2.0-win-x64.zip; the other systems get a
        /// .tar.gz, which can carry the executable bits that TarGz sets.
        /// </summary>
        public string Archive(string version) => "vantics-" + version + "-" + Rid + (Windows ? ".zip" : ".tar.gz");
    }

    public static readonly Target[] Targets =
    {
        new("linux-x64", false, false), new("win-x64", true, false), new("osx-x64", false, true), new("osx-arm64", false, true),
    };

    // Files of the self-contained runtime that the game never loads: the debugger's and crash-dump
    // helpers, the alternative collectors and the tracing provider.
    static readonly string[] s_unloaded =
    {
        "createdump", "createdump.exe", "libclrgc.so", "libclrgcexp.so", "libmscordbi.so", "libmscordaccore.so", "libcoreclrtraceptprovider.so",
        "clrgc.dll", "clrgcexp.dll", "mscordbi.dll", "mscordaccore.dll", "Microsoft.DiaSymReader.Native.amd64.dll",
        "libclrgc.dylib", "libclrgcexp.dylib", "libmscordbi.dylib", "libmscordaccore.dylib",
    };

    /// <summary>
    /// The exit status is 0 when all wanted targets were built or help was asked for, 1 when at
    /// least one was not built, and 2 for an unknown argument or when no repository is found.
    /// </summary>
    public static int Main(string[] args)
    {
        var wanted = new List<Target>();
        bool trim = true;
        string root = FindRoot(), outDir = null;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--no-trim": trim = false; break;
                // Without a folder after it, --out does not match here and falls to the default
                // case, which reports it as unknown and returns 2.
                case "--out" when i + 1 < args.Length: outDir = Path.GetFullPath(args[++i]); break;
                case "-h" or "--help":
                    Console.WriteLine("dotnet run --project tools/release -- [linux-x64] [win-x64] [osx-x64] [osx-arm64] [--no-trim] [--out DIR]");
                    return 0;
                default:
                    var t = Targets.FirstOrDefault(x => x.Rid == args[i]);
                    if (t == null) { Console.Error.WriteLine("unknown target or option: " + args[i] + " (targets: " + string.Join(", ", Targets.Select(x => x.Rid)) + ")"); return 2; }
                    // Records compare by value, so a target named twice is built once.
                    if (!wanted.Contains(t)) wanted.Add(t);
                    break;
            }
        }
        if (wanted.Count == 0) wanted.AddRange(Targets);
        // Checked after the arguments so that --help also answers outside the repository.
        if (root == null) { Console.Error.WriteLine("run this inside the game's repository (no Vantics.sln found above " + Environment.CurrentDirectory + ")"); return 2; }
        // Trimmed because the version goes into file and folder names, where the file's closing
        // line break must not end up.
        string version = File.ReadAllText(Path.Combine(root, "VERSION")).Trim();
        outDir ??= Path.Combine(root, "out", "release");
        Directory.CreateDirectory(outDir);

        var results = new List<(Target t, string archive, string problem)>();
        foreach (var t in wanted)
        {
            Console.WriteLine($"== {t.Rid}: publishing {(trim ? "trimmed" : "untrimmed")}");
            string problem;
            string archive = null;
            // File trouble and invalid data are turned into this target's problem so that the loop
            // goes on; an exception of another kind ends the whole run.
            try { problem = Build(root, outDir, version, t, trim, out archive); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException) { problem = "failed: " + e.Message; }
            results.Add((t, archive, problem));
            Console.WriteLine(problem == null ? $"== {t.Rid}: {archive}" : $"== {t.Rid}: NOT BUILT: {problem}");
        }

        Console.WriteLine();
        Console.WriteLine($"vantics {version}, {(trim ? "trimmed" : "untrimmed")}:");
        foreach (var (t, archive, problem) in results)
        {
            // The archive's size is read only when there is no problem, since after a failure the
            // file need not exist.
            if (problem != null) Console.WriteLine($"  {t.Rid,-10} not built: {problem}");
            else Console.WriteLine($"  {t.Rid,-10} {Path.GetFileName(archive),-36} {Mb(new FileInfo(archive).Length)}");
        }
        return results.All(r => r.problem == null) ? 0 : 1;
    }

    /// <summary>
    /// Counts 1,048,576 bytes as one MB, so 1,572,864 bytes print as "1.5 MB"; the invariant
    /// culture keeps the decimal point on any machine.
    /// </summary>
    static string Mb(long bytes) => (bytes / 1048576.0).ToString("0.0", CultureInfo.InvariantCulture) + " MB";

    /// <summary>
    /// Climbs from the current folder first and then from the tool's own folder, so a clone the
    /// user stands in wins. Both Vantics.sln and VERSION must be there, as Main reads VERSION next.
    /// Returns null when neither climb finds them.
    /// </summary>
    static string FindRoot()
    {
        foreach (var start in new[] { Environment.CurrentDirectory, AppContext.BaseDirectory })
            for (var d = new DirectoryInfo(start); d != null; d = d.Parent)
                if (File.Exists(Path.Combine(d.FullName, "Vantics.sln")) && File.Exists(Path.Combine(d.FullName, "VERSION"))) return d.FullName;
        return null;
    }

    /// <summary>Publishes, lays out, archives and checks one target; null, or what kept it from being built.</summary>
    static string Build(string root, string outDir, string version, Target t, bool trim, out string archive)
    {
        archive = Path.Combine(outDir, t.Archive(version));
        string work = Path.Combine(outDir, t.Rid);
        // Leftovers of an earlier run would be mixed into the new publish and packed with it, so
        // the target's work folder starts empty.
        if (Directory.Exists(work)) Directory.Delete(work, true);
        string app = Path.Combine(work, "publish");
        // An ordinary restore fetches no runtime (so a build never needs all four): this target's own first.
        var (code, output) = FetchPacks(root, work, t.Rid);
        // Missing is asked first because it can name the absent pack; when it returns null, the
        // plain error lines are shown instead.
        if (code != 0) return Missing(output) ?? "its runtime packs could not be fetched:\n    " + string.Join("\n    ", ErrorLines(output));
        (code, output) = Dotnet(root, "publish", Path.Combine(root, "src", "Game", "Game.csproj"), "-c", "Release", "-r", t.Rid, "--self-contained", "true",
            "-p:PublishTrimmed=" + (trim ? "true" : "false"), "-p:PublishReadyToRun=true", "-p:VanticsRelease=true",
            "-p:DebugType=none", "-p:PublishDocumentationFile=false", "-p:PublishReferencesDocumentationFiles=false",
            "-o", app, "-nologo");
        // The fallback keeps the message useful when the publish fails without printing a line
        // that ErrorLines recognises.
        if (code != 0) return Missing(output) ?? "the publish failed:\n    " + string.Join("\n    ", ErrorLines(output).DefaultIfEmpty("(no error line; exit status " + code + ")"));

        // File.Delete does nothing for a file that is not there, so one list serves all the
        // targets.
        foreach (var f in s_unloaded) File.Delete(Path.Combine(app, f));
        foreach (var f in Directory.GetFiles(app, "*", SearchOption.AllDirectories))
            if (f.EndsWith(".pdb", StringComparison.Ordinal) || f.EndsWith(".xml", StringComparison.Ordinal) || f.EndsWith(".dbg", StringComparison.Ordinal)) File.Delete(f);

        string top = "vantics-" + version + "-" + t.Rid;
        string stage = Path.Combine(work, top);
        Directory.CreateDirectory(stage);
        // The publish folder becomes Contents/MacOS inside the bundle here, while for the other
        // targets it becomes the stage folder itself.
        if (t.Mac) LayOutMac(root, app, stage, version);
        else
        {
            // Directory.Move refuses a destination that exists, so the empty stage folder is
            // deleted before the published files take over its name. Nothing may be written into
            // the stage before this: the plain Delete fails on a folder with content.
            Directory.Move(app, Path.Combine(work, "tmp"));
            Directory.Delete(stage);
            Directory.Move(Path.Combine(work, "tmp"), stage);
            if (!t.Windows) LayOutLinux(root, stage);
        }
        // Written after the layout, because the stage folder is replaced above. The line endings
        // are set for the player's system, whatever the source file uses.
        File.WriteAllText(Path.Combine(stage, "README.txt"), PlayerReadme(version, t).ReplaceLineEndings(t.Windows ? "\r\n" : "\n"));

        // The check comes before the old archive is deleted, so a layout with problems leaves an
        // earlier archive of the same name in place.
        var problems = Check(stage, t);
        if (problems.Count > 0) return "the archive's contents are wrong:\n    " + string.Join("\n    ", problems);
        // ZipArchiveMode.Create fails when the file already exists, so a second build of the same
        // version needs this.
        File.Delete(archive);
        if (t.Windows) Zip(work, top, archive);
        else TarGz(work, top, archive);
        return null;
    }

    // ---- layout ---------------------------------------------------------------------------------------

    static void LayOutLinux(string root, string stage)
    {
        // Check looks for the same six sizes, so a change here must be made there too. Size 16
        // goes to icons/hicolor/16x16/apps/vantics.png; the file name matches the Icon= value of
        // the desktop entry, and the folder tells the size.
        foreach (var s in new[] { 16, 32, 48, 64, 128, 256 })
        {
            string size = s.ToString(CultureInfo.InvariantCulture);
            string dir = Path.Combine(stage, "icons", "hicolor", size + "x" + size, "apps");
            Directory.CreateDirectory(dir);
            File.Copy(Path.Combine(root, "assets", "icon", "vantics-" + size + ".png"), Path.Combine(dir, "vantics.png"));
        }
        File.WriteAllText(Path.Combine(stage, "vantics.desktop"), DesktopEntry);
    }

    /// <summary>The desktop menu's entry; the player's readme says how to put it in place.</summary>
    public const string DesktopEntry = """
        [Desktop Entry]
        Type=Application
        Version=1.0
        Name=VANTICS
        GenericName=Sports festival
        Comment=Seven events for one or two players on one keyboard
        Exec=vantics
        Icon=vantics
        Terminal=false
        Categories=Game;SportsGame;
        Keywords=sports;athletics;party;
        StartupWMClass=VANTICS

        """;

    static void LayOutMac(string root, string app, string stage, string version)
    {
        string contents = Path.Combine(stage, "VANTICS.app", "Contents");
        // Creating Resources also creates Contents, which must exist before the publish folder can
        // be moved in as MacOS.
        Directory.CreateDirectory(Path.Combine(contents, "Resources"));
        Directory.Move(app, Path.Combine(contents, "MacOS"));
        File.Copy(Path.Combine(root, "assets", "icon", "vantics.icns"), Path.Combine(contents, "Resources", "vantics.icns"));
        File.WriteAllText(Path.Combine(contents, "Info.plist"), InfoPlist(version));
    }

    /// <summary>
    /// The executable and icon names must stay equal to the files LayOutMac puts in place, since
    /// CheckPlist looks both up on disk. The one version text fills both version keys.
    /// </summary>
    public static string InfoPlist(string version) => $"""
        <?xml version="1.0" encoding="UTF-8"?>
        <!DOCTYPE plist PUBLIC "-//Apple//DTD PLIST 1.0//EN" "http://www.apple.com/DTDs/PropertyList-1.0.dtd">
        <plist version="1.0">
        <dict>
          <key>CFBundleDevelopmentRegion</key><string>en</string>
          <key>CFBundleDisplayName</key><string>VANTICS</string>
          <key>CFBundleExecutable</key><string>vantics</string>
          <key>CFBundleIconFile</key><string>vantics.icns</string>
          <key>CFBundleIdentifier</key><string>com.vantics.festival</string>
          <key>CFBundleInfoDictionaryVersion</key><string>6.0</string>
          <key>CFBundleName</key><string>VANTICS</string>
          <key>CFBundlePackageType</key><string>APPL</string>
          <key>CFBundleShortVersionString</key><string>{version}</string>
          <key>CFBundleVersion</key><string>{version}</string>
          <key>LSApplicationCategoryType</key><string>public.app-category.sports-games</string>
          <key>LSMinimumSystemVersion</key><string>14.0</string>
          <key>NSHighResolutionCapable</key><true/>
        </dict>
        </plist>

        """;

    /// <summary>
    /// Joins a common opening, one section on starting the game for the target's system, and a
    /// common ending. Build sets the line endings afterwards.
    /// </summary>
    static string PlayerReadme(string version, Target t)
    {
        var sb = new StringBuilder();
        sb.Append($"""
            VANTICS {version}: a sports festival for one or two players on one keyboard

            Seven events (100m, hurdles, long jump, javelin, freestyle swim, diving, clay shooting). Build a
            playlist of up to five on the menu and press START (Enter). Player 0 plays the lower half of the
            screen with A, D and W; player 1 the upper half with the arrow keys. Every button on the screen
            shows its key. Esc goes back; F11 switches fullscreen.

            """);
        if (t.Windows)
            sb.Append("""
                To play: unpack the folder anywhere and start vantics.exe.

                """);
        else if (t.Mac)
            sb.Append("""
                To play: move VANTICS.app to Applications and open it. The game is not signed by a developer
                account: the first time, open it with the right mouse button (Open), or allow it under System
                Settings, Privacy & Security.

                """);
        else
            sb.Append("""
                To play: unpack the folder anywhere and start ./vantics. It needs OpenGL and X11 (any desktop has
                them) and the ICU library (libicu, installed on most systems).

                To have it in your desktop's menu: copy the icons folder into ~/.local/share/ and vantics.desktop
                into ~/.local/share/applications/, and set its Exec= line to the full path of ./vantics.

                """);
        sb.Append("""

            Your settings, rankings and the log are kept in your user folder (on Linux ~/.local/share/vantics,
            on Windows %APPDATA%\vantics, on macOS ~/Library/Application Support/vantics or ~/.config/vantics).
            If the game ever stops on an error it leaves a crash-<time>.txt there: please send it to us.

            The font is a subset of Noto Sans CJK, under the SIL Open Font License (fonts/OFL.txt).

            """);
        return sb.ToString();
    }

    // ---- checks ---------------------------------------------------------------------------------------

    /// <summary>What is wrong with a laid-out target: its program, icon, bundle and files.</summary>
    public static List<string> Check(string stage, Target t)
    {
        var problems = new List<string>();
        string appDir = t.Mac ? Path.Combine(stage, "VANTICS.app", "Contents", "MacOS") : stage;
        string exe = Path.Combine(appDir, t.Windows ? "vantics.exe" : "vantics");
        // Returns at once because the header checks below read this file.
        if (!File.Exists(exe)) { problems.Add("no program " + exe); return problems; }
        foreach (var f in new[] { "vantics.dll", "fonts/vantics-bold.otf", "fonts/codepoints.txt", "fonts/atlas-start.txt", "fonts/OFL.txt" })
            if (!File.Exists(Path.Combine(appDir, f))) problems.Add("missing " + f);
        // Goes through the whole stage, not only the program's folder, and so confirms that
        // Build's deletions took effect. It also reports vantics-regular.otf, which Build does not
        // delete: if a publish brings that font along, the target is refused.
        foreach (var f in Directory.GetFiles(stage, "*", SearchOption.AllDirectories))
        {
            string name = Path.GetFileName(f);
            if (name.EndsWith(".pdb", StringComparison.Ordinal) || name.EndsWith(".xml", StringComparison.Ordinal) || name == "vantics-regular.otf" || s_unloaded.Contains(name))
                problems.Add("holds what the game does not load: " + Path.GetRelativePath(stage, f));
        }
        if (!File.Exists(Path.Combine(stage, "README.txt"))) problems.Add("no README.txt");
        byte[] head = File.ReadAllBytes(exe);
        if (t.Windows) problems.AddRange(Pe.Check(head));
        else if (t.Mac)
        {
            // The bundle may be built on another kind of machine, so the expected processor comes
            // from the target and not from the host.
            problems.AddRange(MachO.Check(head, t.Rid == "osx-arm64" ? MachO.Arm64 : MachO.X64));
            string contents = Path.Combine(stage, "VANTICS.app", "Contents");
            if (!File.Exists(Path.Combine(contents, "Resources", "vantics.icns"))) problems.Add("no Resources/vantics.icns");
            problems.AddRange(CheckPlist(Path.Combine(contents, "Info.plist"), Path.Combine(contents, "MacOS"), Path.Combine(contents, "Resources")));
        }
        else
        {
            // An ELF file starts with 0x7F and "ELF"; byte 4 is 2 for 64-bit, and the two bytes at
            // 18 name the machine, 62 for x86-64. Reading those two is why at least 20 bytes are
            // needed.
            if (head.Length < 20 || head[0] != 0x7F || head[1] != 'E' || head[2] != 'L' || head[3] != 'F' || head[4] != 2 || BitConverter.ToUInt16(head, 18) != 62)
                problems.Add("vantics is not a 64-bit x86 ELF program");
            // Windows has no Unix file modes to ask for, so the test is skipped there; IsProgram
            // marks the program executable in the archive by its name.
            if (!OperatingSystem.IsWindows() && !File.GetUnixFileMode(exe).HasFlag(UnixFileMode.UserExecute)) problems.Add("vantics is not executable");
            if (!File.Exists(Path.Combine(stage, "vantics.desktop"))) problems.Add("no vantics.desktop");
            foreach (var s in new[] { "16", "32", "48", "64", "128", "256" })
                if (!File.Exists(Path.Combine(stage, "icons", "hicolor", s + "x" + s, "apps", "vantics.png"))) problems.Add("no " + s + "px icon");
        }
        return problems;
    }

    /// <summary>The bundle's Info.plist is well-formed and names a program and an icon that are there.</summary>
    public static List<string> CheckPlist(string plist, string macOsDir, string resourcesDir)
    {
        var problems = new List<string>();
        if (!File.Exists(plist)) { problems.Add("no Info.plist"); return problems; }
        var keys = new Dictionary<string, string>();
        try
        {
            var doc = System.Xml.Linq.XDocument.Load(plist);
            var dict = doc.Root?.Element("dict");
            var items = dict?.Elements().ToList() ?? new();
            // A plist dict holds a key element followed by its value, hence the steps of two. A
            // string is stored as its text and another value as its element name:
            // NSHighResolutionCapable followed by an empty true element is stored as "true".
            for (int i = 0; i + 1 < items.Count; i += 2)
                if (items[i].Name == "key") keys[items[i].Value] = items[i + 1].Name == "string" ? items[i + 1].Value : items[i + 1].Name.LocalName;
        }
        catch (System.Xml.XmlException e) { problems.Add("Info.plist is not well-formed: " + e.Message); return problems; }
        foreach (var k in new[] { "CFBundleExecutable", "CFBundleIdentifier", "CFBundleName", "CFBundlePackageType", "CFBundleShortVersionString", "CFBundleIconFile" })
            if (!keys.ContainsKey(k)) problems.Add("Info.plist lacks " + k);
        // These three tests apply only to keys that are present, so an absent key is reported
        // once, by the loop above.
        if (keys.TryGetValue("CFBundlePackageType", out var type) && type != "APPL") problems.Add("Info.plist: CFBundlePackageType is " + type);
        if (keys.TryGetValue("CFBundleExecutable", out var exe) && !File.Exists(Path.Combine(macOsDir, exe))) problems.Add("Info.plist names a program that is not in MacOS/: " + exe);
        if (keys.TryGetValue("CFBundleIconFile", out var icon) && !File.Exists(Path.Combine(resourcesDir, icon))) problems.Add("Info.plist names an icon that is not in Resources/: " + icon);
        return problems;
    }

    // ---- archives -------------------------------------------------------------------------------------

    static readonly DateTimeOffset s_stamp = DateTimeOffset.UtcNow;

    /// <summary>
    /// Ordinal order does not depend on the file system or the culture, and it puts a folder before
    /// its contents, because the folder's path is the beginning of theirs.
    /// </summary>
    static IEnumerable<string> Entries(string dir) =>
        Directory.GetFileSystemEntries(dir, "*", SearchOption.AllDirectories).OrderBy(p => p, StringComparer.Ordinal);

    static void TarGz(string work, string top, string archive)
    {
        using var file = File.Create(archive);
        using var gz = new GZipStream(file, CompressionLevel.SmallestSize);
        // The three are disposed in reverse order: the tar writer ends its archive first, then
        // gzip flushes its last block, then the file closes.
        using var tar = new TarWriter(gz, TarEntryFormat.Pax, leaveOpen: false);
        string stage = Path.Combine(work, top);
        // The stage folder is listed ahead of its entries, so the archive also has an entry for
        // its top folder.
        foreach (var path in new[] { stage }.Concat(Entries(stage)))
        {
            // Names are taken relative to the work folder, so each begins with the top folder and
            // the archive unpacks into a single folder. Tar names use forward slashes, also when
            // built on Windows.
            string name = Path.GetRelativePath(work, path).Replace('\\', '/');
            bool dir = Directory.Exists(path);
            // The two modes are rwxr-xr-x (755) for folders and programs and rw-r--r-- (644) for
            // other files. They are set here rather than copied, so the host's own permissions do
            // not leak in.
            var entry = new PaxTarEntry(dir ? TarEntryType.Directory : TarEntryType.RegularFile, dir ? name + "/" : name)
            {
                ModificationTime = s_stamp,
                Mode = dir || IsProgram(path) ? (UnixFileMode)0b111_101_101 : (UnixFileMode)0b110_100_100,
            };
            if (!dir) entry.DataStream = File.OpenRead(path);
            tar.WriteEntry(entry);
            // WriteEntry has copied the data by now; closing the stream each time keeps one input
            // file open at a time.
            entry.DataStream?.Dispose();
        }
    }

    /// <summary>Programs and native libraries: executable in the archive whatever the file system here says.</summary>
    static bool IsProgram(string path)
    {
        string n = Path.GetFileName(path);
        // The names decide first, which is what works on a Windows host; elsewhere a file with the
        // owner's execute bit counts too.
        if (n is "vantics" || n.EndsWith(".so", StringComparison.Ordinal) || n.EndsWith(".dylib", StringComparison.Ordinal)) return true;
        return !OperatingSystem.IsWindows() && File.GetUnixFileMode(path).HasFlag(UnixFileMode.UserExecute);
    }

    static void Zip(string work, string top, string archive)
    {
        using var zip = ZipFile.Open(archive, ZipArchiveMode.Create);
        foreach (var path in Entries(Path.Combine(work, top)))
        {
            // Only files get entries; their folders follow from the paths in the entry names.
            if (Directory.Exists(path)) continue;
            var entry = zip.CreateEntry(Path.GetRelativePath(work, path).Replace('\\', '/'), CompressionLevel.SmallestSize);
            // Must be set before Open: in Create mode an entry's time cannot be changed once
            // writing has begun.
            entry.LastWriteTime = s_stamp;
            using var to = entry.Open();
            using var from = File.OpenRead(path);
            from.CopyTo(to);
        }
    }

    // ---- the build ------------------------------------------------------------------------------------

    static (int code, string output) Dotnet(string root, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { WorkingDirectory = root, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Error output is read in the background while the loop below reads standard output;
        // otherwise a full error pipe would block dotnet while this waits for its next line.
        var err = p.StandardError.ReadToEndAsync();
        var sb = new StringBuilder();
        string line;
        while ((line = p.StandardOutput.ReadLine()) != null)
        {
            sb.Append(line).Append('\n');
            // Progress for the one who waits; the errors are summed up at the end.
            if (line.Contains(" -> ", StringComparison.Ordinal) || line.Contains("Optimizing", StringComparison.Ordinal)) Console.WriteLine("   " + line.Trim());
        }
        p.WaitForExit();
        // Error output is appended after standard output, so ErrorLines searches both whichever
        // one dotnet wrote to.
        return (p.ExitCode, sb.Append(err.Result).ToString());
    }

    /// <summary>Downloads the target's runtime, its program host and this machine's ReadyToRun compiler into the package cache.</summary>
    static (int code, string output) FetchPacks(string root, string work, string rid)
    {
        // Asks the SDK which runtime version it bundles, so the packs fetched below are of the
        // version this SDK names.
        var (code, version) = Dotnet(root, "msbuild", Path.Combine(root, "src", "Game", "Game.csproj"), "-getProperty:BundledNETCoreAppPackageVersion", "-nologo");
        version = version.Trim();
        // A successful exit without a version is a failure too: status 0 with empty output becomes
        // 1, so that Build stops there.
        if (code != 0 || version.Length == 0) return (code == 0 ? 1 : code, version);
        string dir = Path.Combine(work, "fetch");
        Directory.CreateDirectory(dir);
        // The Crossgen2 compiler runs on the building machine, so its pack is chosen by the host;
        // the runtime and program host packs are chosen by the target.
        string host = System.Runtime.InteropServices.RuntimeInformation.RuntimeIdentifier;
        // A throwaway project whose only work is its downloads. The square brackets ask for
        // exactly that version, and the framework comes from its first number: 8.0.11 gives
        // net8.0.
        File.WriteAllText(Path.Combine(dir, "fetch.csproj"), $"""
            <Project Sdk="Microsoft.NET.Sdk">
              <PropertyGroup><TargetFramework>net{version.Split('.')[0]}.0</TargetFramework></PropertyGroup>
              <ItemGroup>
                <PackageDownload Include="Microsoft.NETCore.App.Runtime.{rid}" Version="[{version}]" />
                <PackageDownload Include="Microsoft.NETCore.App.Host.{rid}" Version="[{version}]" />
                <PackageDownload Include="Microsoft.NETCore.App.Crossgen2.{host}" Version="[{version}]" />
              </ItemGroup>
            </Project>
            """);
        var result = Dotnet(dir, "restore", Path.Combine(dir, "fetch.csproj"), "-nologo");
        // The project has done its work once the packs are in the package cache, and the result is
        // already held, so the folder goes after a failed restore as well.
        Directory.Delete(dir, true);
        return result;
    }

    /// <summary>
    /// Keeps the lines with ": error " and cuts the project path in brackets from their end. The
    /// same error reported for two projects then becomes equal text, and Distinct leaves one.
    /// </summary>
    static IEnumerable<string> ErrorLines(string output) =>
        output.Split('\n').Select(l => l.Trim()).Where(l => l.Contains(": error ", StringComparison.Ordinal))
            .Select(l => Regex.Replace(l, @"\s*\[[^\]]*\.csproj[^\]]*\]$", "")).Distinct();

    // Restore and SDK errors that mean a piece of the target's toolchain could not be had.
    static readonly Regex s_missing = new(@"error (NU1100|NU1101|NU1102|NU1103|NU1301|NU1801|NETSDK1082|NETSDK1083|NETSDK1084|NETSDK1094|NETSDK1095|NETSDK1112|NETSDK1127|NETSDK1145|NETSDK1185)\b");
    /// <summary>
    /// Finds package names inside an error sentence. In "package
    /// Microsoft.NETCore.App.Host.osx-x64. No" the match runs up to the space and takes the full
    /// stop along, which is why Missing trims trailing dots.
    /// </summary>
    static readonly Regex s_pack = new(@"(Microsoft\.(NETCore|NET|AspNetCore|DotNet)\.[A-Za-z0-9.\-]+?)(?=[\s'"",:]|\.$|$)");

    /// <summary>What a failed publish lacked, when the errors say a package or pack could not be had; else null.</summary>
    public static string Missing(string output)
    {
        var lines = ErrorLines(output).Where(l => s_missing.IsMatch(l)).ToList();
        // Null tells Build that the failure is of another kind, so it reports the error lines in
        // general words.
        if (lines.Count == 0) return null;
        var packs = lines.SelectMany(l => s_pack.Matches(l).Select(m => m.Groups[1].Value.TrimEnd('.'))).Distinct().ToList();
        // An error code can match without a package name in its line; the general wording then
        // stands in, and the lines themselves follow in both cases.
        string what = packs.Count > 0 ? string.Join(", ", packs) : "a package of the target";
        return "missing " + what + " (could not be fetched or is not installed):\n    " + string.Join("\n    ", lines);
    }
}
