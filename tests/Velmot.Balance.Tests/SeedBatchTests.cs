/*
 * Runs a seed batch through the real command, with a child process per seed, and checks the
 * folders, the combined table and the reporting of failures. RunBatch points SeedBatch at the
 * built program for the length of one call and captures both output streams. A further test starts
 * no process: it builds a child's arguments and parses them back, to show that nothing the batch
 * was told gets lost.
 */
namespace Velmot.Balance.Tests;

/// <summary>--seeds runs the real program once per seed, in parallel, and adds the spread.</summary>
[Collection(RuntimeCollection.Name)]
public sealed class SeedBatchTests
{
    [Fact]
    public void Each_seed_gets_its_folder_and_the_table_gets_the_spread()
    {
        using TempDir temp = new("velmot-batch");
        string dir = Path.Combine(temp.Path, "out");
        (int code, string stdout, string stderr) = RunBatch("--hours", "0.03", "--seeds", "1-3", "--out", dir);
        Assert.True(code == 0, stderr);
        for (int s = 1; s <= 3; s++)
        {
            string seedDir = SeedBatch.SeedFolder(dir, s);
            RunResult run = ResultFiles.Read(seedDir);
            Assert.Equal(s, run.Seed);
            Assert.NotEmpty(run.Rows);
            Assert.True(File.Exists(Path.Combine(seedDir, SimulateCommand.PlotFile)));
        }

        Assert.Contains("Spread over 3 seeds (1, 2, 3)", stdout);
        Assert.Contains("city 1 level 1", stdout);
        Assert.Contains("3 at once", stdout);
        Assert.True(File.Exists(Path.Combine(dir, SimulateCommand.PlotFile)));
        // Progress goes to stderr and the table to stdout, so the table can be redirected alone.
        Assert.Contains("over 3 seeds (100%)", stderr);
    }

    [Fact]
    public void A_failing_child_is_named_with_its_message_and_the_batch_exits_3()
    {
        using TempDir temp = new("velmot-batch-bad");
        // An existing folder without a save passes argument parsing, so the failure happens inside
        // each child. Both seeds must be reported: one failure does not hide the other.
        string empty = temp.Path;
        (int code, _, string stderr) = RunBatch("--hours", "0.01", "--seeds", "4-5", "--data-dir", empty, "--out", Path.Combine(empty, "out"));
        Assert.Equal(3, code);
        Assert.Contains("seed 4 failed (exit 3)", stderr);
        Assert.Contains("seed 5 failed (exit 3)", stderr);
        Assert.Contains("there is no save file", stderr);
    }

    [Fact]
    public void A_child_is_told_everything_the_batch_was()
    {
        // The values differ from the defaults where it matters, such as 2.5 hours and a step of
        // 0.05, so an option left out of the child's arguments shows up as a mismatch.
        SimulateOptions o = SimulateArgs.Parse(new[] { "--hours", "2.5", "--policy", "balanced", "--ads", "always", "--seeds", "1-2", "--out", "o", "--step", "0.05" }, out _, out _)!;
        List<string> args = SeedBatch.ChildArguments(o, 2);
        // The first argument is the command word, which the option parser does not take.
        SimulateOptions? child = SimulateArgs.Parse(args.Skip(1).ToArray(), out string? error, out _);
        Assert.Null(error);
        Assert.Equal("simulate", args[0]);
        Assert.True(child!.Child);
        Assert.Equal((2.5, o.Policy, o.Ads, 2, SeedBatch.SeedFolder("o", 2), 0.05f), (child.Hours, child.Policy, child.Ads, child.Seed, child.OutDir, child.Step));
    }

    private static (int Code, string Stdout, string Stderr) RunBatch(params string[] args)
    {
        string program = ProgramPath();
        Func<(string, string[])> before = SeedBatch.SelfCommand;
        // Under test the running process is the test host, so children are started as dotnet with
        // the built program. The setting is static and has to be restored even when the run
        // throws.
        SeedBatch.SelfCommand = () => ("dotnet", new[] { program });
        try
        {
            StringWriter stdout = new();
            StringWriter stderr = new();
            int code = SimulateCommand.Run(args, stdout, stderr);
            return (code, stdout.ToString(), stderr.ToString());
        }
        finally
        {
            SeedBatch.SelfCommand = before;
        }
    }

    // The program built beside this test project, in the same configuration.
    private static string ProgramPath()
    {
        // GetFileName gives an empty string for a path ending in a separator, so that is trimmed
        // first. The path ends in tests/Velmot.Balance.Tests/bin/configuration/framework, and five
        // steps up from there is the repository root.
        string bin = AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar);
        string framework = Path.GetFileName(bin);
        string configuration = Path.GetFileName(Path.GetDirectoryName(bin)!);
        string root = Path.GetFullPath(Path.Combine(bin, "..", "..", "..", "..", ".."));
        string dll = Path.Combine(root, "src", "Velmot", "bin", configuration, framework, "Velmot.dll");
        Assert.True(File.Exists(dll), $"the program is not built at {dll}");
        return dll;
    }
}
