using System.Diagnostics;

namespace Spree.Tests;

/// <summary>
/// Pipes and devices made in a test's scratch folder (never the machine's own /dev nodes), and a
/// guard for code that could block on one.
/// </summary>
public static class PipesAndDevices
{
    private static readonly Lazy<bool> DevicesCanBeMade = new(() =>
    {
        if (!OperatingSystem.IsLinux())
        {
            return false;
        }
        string probe = Path.Combine(Path.GetTempPath(), $"spree-mknod-{Environment.ProcessId}");
        bool made = Run("mknod", probe, "c", "1", "3");
        File.Delete(probe);
        return made;
    });

    /// <summary>A character device can be made here (Linux, as the superuser).</summary>
    public static bool CanMakeDevices => DevicesCanBeMade.Value;

    /// <summary>The kinds a table of cases can take on this machine: always a pipe and a folder, a device where one can be made.</summary>
    public static IEnumerable<string> Kinds => CanMakeDevices ? ["a pipe", "a folder", "a device"] : ["a pipe", "a folder"];

    /// <summary>Makes a pipe, a folder or a device (Linux's zero device: it reads for ever) at <paramref name="path"/>.</summary>
    public static void Make(string kind, string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        bool made = kind switch
        {
            "a pipe" => Run("mkfifo", path),
            "a device" => Run("mknod", path, "c", "1", "5"),
            "a folder" => Directory.CreateDirectory(path).Exists,
            _ => throw new ArgumentException(kind),
        };
        Assert.True(made, $"could not make {kind} at {path}");
    }

    /// <summary>What stands at <paramref name="path"/> now, in the words of <see cref="Make"/>.</summary>
    public static string KindOf(string path)
    {
        var info = new FileInfo(path);
        if (info.LinkTarget is not null)
        {
            return "a link";
        }
        if (Directory.Exists(path))
        {
            return "a folder";
        }
        if (!info.Exists)
        {
            return "nothing";
        }
        return Run("test", "-p", path) ? "a pipe" : Run("test", "-c", path) ? "a device" : "a file";
    }

    /// <summary>Runs <paramref name="action"/>, failing the test (not hanging it) when it does not end: a pipe opened for reading waits for a writer for ever.</summary>
    public static T WithoutBlocking<T>(Func<T> action)
    {
        Task<T> task = Task.Factory.StartNew(action, TaskCreationOptions.LongRunning);
        Assert.True(task.Wait(TimeSpan.FromSeconds(60)), "it blocked (on a pipe or a device)");
        return task.Result;
    }

    private static bool Run(string program, params string[] args)
    {
        var psi = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardError = true };
        foreach (string a in args)
        {
            psi.ArgumentList.Add(a);
        }
        try
        {
            using Process p = Process.Start(psi)!;
            p.StandardError.ReadToEnd();
            p.WaitForExit();
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }
}
