/*
 * Starts the program's assembly through the dotnet host and hands back its exit code and captured
 * output. StartInfo builds the command line, and Run adds the environment changes, the timeout and
 * the draining of both streams.
 */
using System.Diagnostics;

namespace Brawnix.Tests.Platform;

/// <summary>Runs the built game as a separate process, as a player's shell would.</summary>
static class GameProcess
{
    public sealed record Result(int ExitCode, string StandardOutput, string StandardError)
    {
        /// <summary>
        /// Trimming also strips the carriage return of Windows line ends, and blank lines are
        /// dropped, so the array length counts only lines with text.
        /// </summary>
        public string[] ErrorLines => StandardError.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
    }

    public static ProcessStartInfo StartInfo(params string[] args)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add("exec");
        start.ArgumentList.Add(typeof(Brawnix.Program).Assembly.Location);
        foreach (string a in args) start.ArgumentList.Add(a);
        return start;
    }

    /// <summary>Runs to the end (killed after <paramref name="timeoutSeconds"/>); <paramref name="unset"/>
    /// names environment variables the child must not see.</summary>
    public static Result Run(string[] args, string[]? unset = null, int timeoutSeconds = 60)
    {
        var start = StartInfo(args);
        // The child's environment is a copy, so the removal does not touch the test process.
        foreach (string name in unset ?? Array.Empty<string>()) start.Environment.Remove(name);
        using var child = Process.Start(start)!;
        // Both reads start before the wait, since a child blocks once a pipe nobody reads is full
        // and would then never exit.
        var stdout = child.StandardOutput.ReadToEndAsync();
        var stderr = child.StandardError.ReadToEndAsync();
        if (!child.WaitForExit(timeoutSeconds * 1000))
        {
            // Kill may return before the process is gone, and ExitCode throws until it has exited,
            // hence the second wait.
            child.Kill(entireProcessTree: true);
            child.WaitForExit();
        }
        return new Result(child.ExitCode, stdout.Result, stderr.Result);
    }
}
