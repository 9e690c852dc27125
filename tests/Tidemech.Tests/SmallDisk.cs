using System.Diagnostics;

namespace Tidemech.Tests;

/// <summary>
/// A real file system of a few kilobytes (a tmpfs mounted for the test), so that a write can meet a
/// full disk the way a player's does. Mounting needs the right to; where there is none the test is
/// skipped with the reason.
/// </summary>
internal sealed class SmallDisk : IDisposable
{
    private SmallDisk(string path) => Path = path;

    public string Path { get; }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public static SmallDisk Mount(int kilobytes)
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "a small file system is mounted on Linux only");
        string path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "tidemech-small-disk-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(path);
        (int exit, string errors) = Run("mount", "-t", "tmpfs", "-o", $"size={kilobytes}k,mode=0700", "tmpfs", path);
        if (exit != 0)
        {
            Directory.Delete(path);
            Skip.If(true, $"a tmpfs could not be mounted here ({errors.Trim()})");
        }

        return new SmallDisk(path);
    }

    /// <summary>Fills what is left of the disk.</summary>
    public void Fill()
    {
        using var filler = new FileStream(File("filler"), FileMode.Create, FileAccess.Write);
        var block = new byte[4096];
        try
        {
            while (true)
            {
                filler.Write(block);
                filler.Flush();
            }
        }
        catch (IOException)
        {
        }
    }

    public void Dispose()
    {
        Run("umount", "-l", Path);
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private static (int Exit, string Errors) Run(string program, params string[] args)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (string arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        try
        {
            using Process child = Process.Start(start)!;
            Task<string> errors = child.StandardError.ReadToEndAsync();
            if (!child.WaitForExit(30_000))
            {
                child.Kill();
                return (-1, program + " did not finish");
            }

            return (child.ExitCode, errors.Result);
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            return (-1, e.Message);
        }
    }
}
