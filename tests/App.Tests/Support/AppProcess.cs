using System.Diagnostics;
using System.Reflection;
using System.Text;

namespace App.Tests.Support;

/// <summary>Runs the built app as a child process on a display, with a time limit so a hang fails instead of stalling.</summary>
public static class AppProcess
{
    public static string AppPath =>
        typeof(AppProcess).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().Single(a => a.Key == "QuorvaneAppPath").Value
        ?? throw new InvalidOperationException("The build did not record where the app is.");

    /// <summary>Attempts at a window run whose X connection was refused after the display had answered.</summary>
    private const int ConnectAttempts = 3;

    /// <summary>
    /// Runs the app with <paramref name="arguments"/>; returns its exit code and everything it printed. On a
    /// loaded machine the X server now and then refuses the window's own connection right after the app's display
    /// probe got through; such a run is tried again, up to <see cref="ConnectAttempts"/> times in all.
    /// </summary>
    public static (int ExitCode, string Output) Run(string display, TimeSpan limit, params string[] arguments) =>
        Run(display, limit, new Dictionary<string, string>(), arguments);

    /// <summary>As <see cref="Run(string, TimeSpan, string[])"/>, with <paramref name="environment"/> added to the app's environment.</summary>
    public static (int ExitCode, string Output) Run(string display, TimeSpan limit, IReadOnlyDictionary<string, string> environment, params string[] arguments)
    {
        var result = RunOnce(display, limit, environment, arguments);
        for (var attempt = 1; attempt < ConnectAttempts && result.ExitCode != 0 && result.Output.Contains("GLFW: Failed to initialize GLFW", StringComparison.Ordinal); attempt++)
        {
            result = RunOnce(display, limit, environment, arguments);
        }

        return result;
    }

    /// <summary>
    /// Runs the app with <paramref name="arguments"/>, which make it save a screenshot to <paramref name="path"/>, and
    /// loads that picture; fails the test when the app fails, saves nothing, or logs an error or a warning.
    /// </summary>
    public static Picture Screenshot(string display, string path, params string[] arguments)
    {
        var (exitCode, output) = Run(display, TimeSpan.FromSeconds(90), arguments);
        Assert.True(exitCode == 0, $"The app exited with {exitCode}:{Environment.NewLine}{output}");
        Assert.True(File.Exists(path), $"The app saved no screenshot:{Environment.NewLine}{output}");
        Assert.DoesNotContain("[Error]", output);
        Assert.DoesNotContain("[Warning]", output);
        return Picture.Load(path);
    }

    /// <summary>Runs the app once, with no second try when the display refuses it.</summary>
    public static (int ExitCode, string Output) RunOnce(string display, TimeSpan limit, params string[] arguments) =>
        RunOnce(display, limit, new Dictionary<string, string>(), arguments);

    private static (int ExitCode, string Output) RunOnce(string display, TimeSpan limit, IReadOnlyDictionary<string, string> environment, string[] arguments)
    {
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        var start = new ProcessStartInfo(string.IsNullOrEmpty(host) ? "dotnet" : host)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(AppPath);
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        start.Environment["DISPLAY"] = display;
        foreach (var (name, value) in environment)
        {
            start.Environment[name] = value;
        }

        var output = new StringBuilder();
        using var process = new Process { StartInfo = start };
        process.OutputDataReceived += (_, e) => Append(output, e.Data);
        process.ErrorDataReceived += (_, e) => Append(output, e.Data);
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        if (!process.WaitForExit(limit))
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit(5000);
            throw new TimeoutException($"The app did not exit within {limit.TotalSeconds} s; it printed:{Environment.NewLine}{Text(output)}");
        }

        process.WaitForExit();
        return (process.ExitCode, Text(output));
    }

    private static void Append(StringBuilder output, string? line)
    {
        if (line != null)
        {
            lock (output)
            {
                output.AppendLine(line);
            }
        }
    }

    private static string Text(StringBuilder output)
    {
        lock (output)
        {
            return output.ToString();
        }
    }
}
