using System.Diagnostics;

namespace Velmot.Reliability.Tests;

/// <summary>The built program (Velmot.dll beside the tests) started as a child process, its console discarded.</summary>
internal sealed class GameProcess : IDisposable
{
    private readonly Process process;

    private GameProcess(Process process)
    {
        this.process = process;
    }

    /// <summary>The program's path: the build copies it, with its assets, into the tests' output folder.</summary>
    public static string ProgramPath => Path.Combine(AppContext.BaseDirectory, "Velmot.dll");

    /// <summary>Whether the child has ended.</summary>
    public bool HasExited => process.HasExited;

    /// <summary>The exit code once ended.</summary>
    public int ExitCode => process.ExitCode;

    /// <summary>Starts the program with <paramref name="args"/>.</summary>
    public static GameProcess Start(IEnumerable<string> args)
    {
        Assert.True(File.Exists(ProgramPath), $"the program is not built at {ProgramPath}");
        // The shell only sends the console to /dev/null and then becomes the program (exec), so the child's
        // id is the game's own and a kill reaches it directly. The log file in the data folder keeps every line.
        ProcessStartInfo psi = new("/bin/sh")
        {
            UseShellExecute = false,
            WorkingDirectory = Path.GetTempPath(),
        };
        psi.ArgumentList.Add("-c");
        psi.ArgumentList.Add("exec dotnet \"$@\" >/dev/null 2>&1");
        psi.ArgumentList.Add("velmot");
        psi.ArgumentList.Add(ProgramPath);
        foreach (string a in args)
        {
            psi.ArgumentList.Add(a);
        }

        Process p = Process.Start(psi) ?? throw new InvalidOperationException("the program did not start");
        return new GameProcess(p);
    }

    /// <summary>
    /// Stops every thread of the child where it is (SIGSTOP) and waits until all of them are stopped; false
    /// when the child ended first or did not stop within a second.
    /// </summary>
    public bool Freeze()
    {
        if (process.HasExited || kill(process.Id, SigStop) != 0)
        {
            return false;
        }

        Stopwatch waited = Stopwatch.StartNew();
        while (waited.Elapsed.TotalSeconds < 1)
        {
            if (AllThreadsStopped())
            {
                return true;
            }

            if (process.HasExited)
            {
                return false;
            }

            Thread.SpinWait(50);
        }

        return false;
    }

    /// <summary>Lets a frozen child run on (SIGCONT).</summary>
    public void Thaw()
    {
        if (!process.HasExited)
        {
            kill(process.Id, SigCont);
        }
    }

    /// <summary>Ends the child with SIGKILL (no handler of it runs) and waits until it is gone.</summary>
    public void KillHard()
    {
        try
        {
            process.Kill(entireProcessTree: false);
        }
        catch (InvalidOperationException)
        {
            // It had ended already; the caller looks at the exit code.
        }

        process.WaitForExit();
    }

    /// <summary>Waits for the child to end on its own; false if it did not within <paramref name="timeout"/>.</summary>
    public bool WaitForExit(TimeSpan timeout)
    {
        if (!process.WaitForExit(timeout))
        {
            KillHard();
            return false;
        }

        process.WaitForExit();
        return true;
    }

    /// <inheritdoc />
    public void Dispose() => process.Dispose();

    private const int SigCont = 18;
    private const int SigStop = 19;

    // A thread's state is the field after the parenthesised name in its stat line: T (stopped) or t (traced).
    private bool AllThreadsStopped()
    {
        try
        {
            foreach (string task in Directory.GetDirectories($"/proc/{process.Id}/task"))
            {
                string stat = File.ReadAllText(Path.Combine(task, "stat"));
                int close = stat.LastIndexOf(')');
                char state = close >= 0 && close + 2 < stat.Length ? stat[close + 2] : '?';
                if (state != 'T' && state != 't')
                {
                    return false;
                }
            }

            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A thread that ended while being looked at: look again.
            return false;
        }
    }

    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);
}
