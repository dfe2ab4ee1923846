using System.Diagnostics;
using System.Globalization;
using System.Text;
using Korvane.Engine.Storage;

namespace Korvane.Desktop.Tests;

/// <summary>Starts the built game (the Korvane.Desktop.dll copied beside the tests), or another program copied there, as a separate process.</summary>
internal static class GameProcess
{
    public static readonly TimeSpan Timeout = TimeSpan.FromSeconds(120);

    public static string GameDll => Path.Combine(AppContext.BaseDirectory, "Korvane.Desktop.dll");

    public static string GalleryDll => Path.Combine(AppContext.BaseDirectory, "Korvane.Gallery.dll");

    public static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    public static string? XvfbRun => FindOnPath("xvfb-run");

    /// <summary>Sends real X pointer events, for tests that play the game through its window.</summary>
    public static string? Xdotool => FindOnPath("xdotool");

    /// <summary>
    /// Starts the game under its own virtual X server of the window's size and returns at once; the
    /// server's display and authority file are written, one a line, to <paramref name="displayFile"/>
    /// as soon as it is up, so a test can send that display input. <paramref name="environment"/>
    /// adds variables to the game's environment.
    /// </summary>
    public static (Process Process, StringBuilder Output) StartUnderXvfb(
        IReadOnlyList<string> gameArgs, string dataFolder, string displayFile, IReadOnlyDictionary<string, string>? environment = null, string screen = "1280x720")
    {
        var start = new ProcessStartInfo
        {
            FileName = XvfbRun ?? throw new InvalidOperationException("xvfb-run is not on PATH."),
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        AddXvfbArguments(start, $"-screen 0 {screen}x24", Path.Combine(Path.GetDirectoryName(Path.GetFullPath(displayFile))!, "Xauthority"));
        start.ArgumentList.Add("/bin/sh");
        start.ArgumentList.Add("-c");
        start.ArgumentList.Add("printf '%s\\n%s\\n' \"$DISPLAY\" \"$XAUTHORITY\" > \"$0\"; exec \"$@\"");
        start.ArgumentList.Add(displayFile);
        start.ArgumentList.Add(DotnetHost);
        start.ArgumentList.Add(GameDll);
        foreach (var arg in gameArgs)
        {
            start.ArgumentList.Add(arg);
        }

        start.Environment[DataFolder.OverrideVariable] = dataFolder;
        foreach (var (name, value) in environment ?? new Dictionary<string, string>())
        {
            start.Environment[name] = value;
        }

        return StartCapturing(start);
    }

    /// <summary>
    /// Waits until the running game's output holds <paramref name="text"/> (it logs to standard error
    /// as well as to its log file) and returns that output; fails the test if the game ends first or
    /// the text does not come within the timeout.
    /// </summary>
    public static string WaitForOutput(Process process, StringBuilder output, string text)
    {
        var deadline = Environment.TickCount64 + (long)Timeout.TotalMilliseconds;
        while (true)
        {
            var snapshot = Snapshot(output);
            if (snapshot.Contains(text, StringComparison.Ordinal))
            {
                return snapshot;
            }

            if (process.HasExited)
            {
                // The parameterless wait drains what the game wrote just before it ended.
                process.WaitForExit();
                snapshot = Snapshot(output);
                Assert.True(snapshot.Contains(text, StringComparison.Ordinal), $"The game ended before it logged \"{text}\". Its output:\n{snapshot}");
                return snapshot;
            }

            Assert.True(Environment.TickCount64 < deadline, $"The game did not log \"{text}\" within {Timeout.TotalSeconds} s. Its output:\n{snapshot}");
            process.WaitForExit(20);
        }
    }

    /// <summary>Waits for a process started by <see cref="StartUnderXvfb"/>; fails the test if it outlives the timeout.</summary>
    public static (int ExitCode, string Output) WaitForExit(Process process, StringBuilder output) => WaitForExit(process, output, "The game");

    /// <summary>Runs a helper program to its end with extra environment variables; returns its exit code and output.</summary>
    public static (int ExitCode, string Output) RunTool(string program, IReadOnlyList<string> args, IReadOnlyDictionary<string, string> environment)
    {
        var start = new ProcessStartInfo { FileName = program, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        foreach (var (name, value) in environment)
        {
            start.Environment[name] = value;
        }

        using var process = Process.Start(start) ?? throw new InvalidOperationException($"Could not start '{program}'.");
        var text = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(Timeout))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail($"'{program}' did not end within {Timeout.TotalSeconds} s.");
        }

        process.WaitForExit();
        return (process.ExitCode, text.Result + errors.Result);
    }

    /// <summary>
    /// Runs the game (or <paramref name="dll"/>) to its end; under a virtual X server when asked.
    /// Fails the test if it outlives the timeout.
    /// </summary>
    public static (int ExitCode, string Output) Run(IReadOnlyList<string> gameArgs, string dataFolder, bool underXvfb, string? dll = null)
    {
        dll ??= GameDll;
        var start = new ProcessStartInfo
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        var dotnet = DotnetHost;
        var authFolder = underXvfb ? Directory.CreateTempSubdirectory("korvane-xauth-").FullName : null;
        if (authFolder is not null)
        {
            start.FileName = XvfbRun ?? throw new InvalidOperationException("xvfb-run is not on PATH.");

            // Room for the gallery's rig sheet, the tallest window the tests open.
            AddXvfbArguments(start, "-screen 0 2560x1600x24", Path.Combine(authFolder, "Xauthority"));
            start.ArgumentList.Add(dotnet);
        }
        else
        {
            start.FileName = dotnet;
        }

        start.ArgumentList.Add(dll);
        foreach (var arg in gameArgs)
        {
            start.ArgumentList.Add(arg);
        }

        start.Environment[DataFolder.OverrideVariable] = dataFolder;

        try
        {
            var (process, output) = StartCapturing(start);
            using (process)
            {
                return WaitForExit(process, output, Path.GetFileName(dll));
            }
        }
        finally
        {
            if (authFolder is not null)
            {
                Directory.Delete(authFolder, recursive: true);
            }
        }
    }

    // Spread over a wide range by process id so parallel runs rarely meet.
    private static readonly int FirstDisplayNumber = 100 + (Environment.ProcessId % 20000) * 3;

    /// <summary>
    /// A free display of its own, with the X authority kept in <paramref name="authFile"/>: left to
    /// itself xvfb-run keeps it in a temporary folder whose removal at exit sometimes fails under
    /// load, and then reports its own exit code in place of the game's.
    /// </summary>
    /// <remarks>
    /// The search for a free display starts at a number of the process's own: every xvfb-run starts
    /// at 99, and two test runs on one machine race for it and one of them fails to start its server.
    /// </remarks>
    private static void AddXvfbArguments(ProcessStartInfo start, string screen, string authFile)
    {
        start.ArgumentList.Add("-a");
        start.ArgumentList.Add("-n");
        start.ArgumentList.Add(FirstDisplayNumber.ToString(CultureInfo.InvariantCulture));
        start.ArgumentList.Add("-f");
        start.ArgumentList.Add(authFile);
        start.ArgumentList.Add("-s");

        // Xvfb resets when its last client leaves; a program that closes one window and opens the
        // next (the gallery, the renderer probe) could meet the server mid-reset and fail to connect.
        start.ArgumentList.Add(screen + " -noreset");
    }

    /// <summary>
    /// Copies the built game (its assemblies, their manifests and the content folder) into
    /// <paramref name="folder"/>, so a test can change the content it starts with; returns the
    /// copy's Korvane.Desktop.dll. Native libraries stay behind: the copy runs until its window would open.
    /// </summary>
    public static string CopyGame(string folder)
    {
        Directory.CreateDirectory(folder);
        var source = AppContext.BaseDirectory;
        var files = Directory.EnumerateFiles(source, "*.dll")
            .Concat(new[] { "Korvane.Desktop.deps.json", "Korvane.Desktop.runtimeconfig.json" }.Select(name => Path.Combine(source, name)));
        foreach (var file in files)
        {
            File.Copy(file, Path.Combine(folder, Path.GetFileName(file)));
        }

        var content = Path.Combine(source, "content");
        foreach (var file in Directory.EnumerateFiles(content, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(folder, "content", Path.GetRelativePath(content, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }

        return Path.Combine(folder, Path.GetFileName(GameDll));
    }

    private static string DotnetHost => Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";

    /// <summary>Starts the process with its output and errors gathered, line by line, into one text.</summary>
    private static (Process Process, StringBuilder Output) StartCapturing(ProcessStartInfo start)
    {
        var output = new StringBuilder();
        var process = new Process { StartInfo = start };
        process.OutputDataReceived += (_, e) => Append(output, e.Data);
        process.ErrorDataReceived += (_, e) => Append(output, e.Data);
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return (process, output);
    }

    private static (int ExitCode, string Output) WaitForExit(Process process, StringBuilder output, string name)
    {
        if (!process.WaitForExit(Timeout))
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            Assert.Fail($"{name} did not end within {Timeout.TotalSeconds} s. Its output:\n{Snapshot(output)}");
        }

        // The parameterless wait also drains the redirected streams.
        process.WaitForExit();
        return (process.ExitCode, Snapshot(output));
    }

    private static void Append(StringBuilder output, string? line)
    {
        if (line is null)
        {
            return;
        }

        lock (output)
        {
            output.AppendLine(line);
        }
    }

    private static string Snapshot(StringBuilder output)
    {
        lock (output)
        {
            return output.ToString();
        }
    }

    private static string? FindOnPath(string program)
    {
        var path = Environment.GetEnvironmentVariable("PATH") ?? "";
        return path.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Select(directory => Path.Combine(directory, program))
            .FirstOrDefault(File.Exists);
    }
}
