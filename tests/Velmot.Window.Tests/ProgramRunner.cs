using System.Diagnostics;
using System.Text;

namespace Velmot.Window.Tests;

/// <summary>Runs the built program (Velmot.dll beside the tests) as a child process and collects what it printed.</summary>
public static class ProgramRunner
{
    /// <summary>The program's folder: the tests' own output folder, where the build copies it with its assets.</summary>
    public static string ProgramFolder => AppContext.BaseDirectory;

    /// <summary>Runs the program with <paramref name="args"/>; kills it after <paramref name="timeout"/>. A null environment value removes the variable.</summary>
    public static ProgramResult Run(IEnumerable<string> args, TimeSpan timeout, string? programFolder = null, IDictionary<string, string?>? environment = null)
    {
        string dll = Path.Combine(programFolder ?? ProgramFolder, "Velmot.dll");
        Assert.True(File.Exists(dll), $"the program is not built at {dll}");
        ProcessStartInfo psi = new("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = Path.GetTempPath(),
        };
        psi.ArgumentList.Add(dll);
        foreach (string a in args)
        {
            psi.ArgumentList.Add(a);
        }

        if (environment != null)
        {
            foreach (KeyValuePair<string, string?> kv in environment)
            {
                if (kv.Value == null)
                {
                    psi.Environment.Remove(kv.Key);
                }
                else
                {
                    psi.Environment[kv.Key] = kv.Value;
                }
            }
        }

        using Process p = Process.Start(psi) ?? throw new InvalidOperationException("dotnet did not start");
        StringBuilder stdout = new();
        StringBuilder stderr = new();
        p.OutputDataReceived += (_, e) =>
        {
            if (e.Data != null)
            {
                lock (stdout)
                {
                    stdout.AppendLine(e.Data);
                }
            }
        };
        p.ErrorDataReceived += (_, e) =>
        {
            if (e.Data != null)
            {
                lock (stderr)
                {
                    stderr.AppendLine(e.Data);
                }
            }
        };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        if (!p.WaitForExit(timeout))
        {
            p.Kill(true);
            p.WaitForExit();
            Assert.Fail($"the program did not finish within {timeout.TotalSeconds} s: {string.Join(' ', args)}\n{stdout}\n{stderr}");
        }

        p.WaitForExit();
        return new ProgramResult(p.ExitCode, stdout.ToString(), stderr.ToString());
    }
}
