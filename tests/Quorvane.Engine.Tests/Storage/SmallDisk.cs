using System.Diagnostics;

namespace Quorvane.Engine.Tests.Storage;

/// <summary>
/// A tiny tmpfs of its own, so a test can fill the disk or make it read-only for real. Mounting needs root on Linux;
/// elsewhere <see cref="TryMount"/> says why not and the test skips. Always unmounted on dispose.
/// </summary>
internal sealed class SmallDisk : IDisposable
{
    private readonly TempDirectory _mountPoint;
    private int _fillers;

    private SmallDisk(TempDirectory mountPoint) => _mountPoint = mountPoint;

    public string Path => _mountPoint.Path;

    public string File(string name) => System.IO.Path.Combine(Path, name);

    /// <summary>A mounted disk of <paramref name="kilobytes"/>, or null with the reason when this machine does not allow it.</summary>
    public static SmallDisk? TryMount(int kilobytes, out string reason)
    {
        reason = "";
        if (!OperatingSystem.IsLinux())
        {
            reason = "A real small disk needs a Linux tmpfs; the fault-injecting tests cover the same logic.";
            return null;
        }

        var dir = new TempDirectory();
        var (code, output) = Run("mount", "-t", "tmpfs", "-o", $"size={kilobytes}k", "tmpfs", dir.Path);
        if (code != 0)
        {
            dir.Dispose();
            reason = $"Mounting a tmpfs is not allowed here ({output.Trim()}); the fault-injecting tests cover the same logic.";
            return null;
        }

        return new SmallDisk(dir);
    }

    /// <summary>Takes every byte left but <paramref name="leave"/> with a filler file; returns how many were taken.</summary>
    public long Fill(long leave = 0)
    {
        var filler = File($"filler{_fillers++}");
        var block = new byte[512];
        long taken = 0;
        // Unbuffered, so the write that finds the disk full is the one that throws.
        using var stream = new FileStream(filler, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 1);
        try
        {
            while (true)
            {
                stream.Write(block);
                taken += block.Length;
            }
        }
        catch (IOException)
        {
            var kept = Math.Max(0, taken - leave);
            stream.SetLength(kept);
            return kept;
        }
    }

    /// <summary>Gives back the space <see cref="Fill"/> took.</summary>
    public void Free()
    {
        for (var i = 0; i < _fillers; i++) System.IO.File.Delete(File($"filler{i}"));
        _fillers = 0;
    }

    public void MakeReadOnly() => Remount("ro");

    public void MakeWritable() => Remount("rw");

    public void Dispose()
    {
        var (code, _) = Run("umount", Path);
        // Something (a dying child, a test that failed before closing its store) may still hold a file: detach then.
        if (code != 0) Run("umount", "-l", Path);
        _mountPoint.Dispose();
    }

    private void Remount(string mode)
    {
        // A child process that another test is starting holds a copy of every open descriptor until it executes its
        // program, so a remount can find the disk busy for a moment after the store has closed its files.
        var (code, output) = (0, "");
        for (var attempt = 0; attempt < 50; attempt++)
        {
            (code, output) = Run("mount", "-o", $"remount,{mode}", Path);
            if (code == 0) return;
            Thread.Sleep(20);
        }
        throw new InvalidOperationException($"remount,{mode} of {Path} failed: {output}");
    }

    private static (int Code, string Output) Run(string program, params string[] args)
    {
        try
        {
            using var process = Process.Start(new ProcessStartInfo(program, args)
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            })!;
            var output = process.StandardError.ReadToEnd() + process.StandardOutput.ReadToEnd();
            process.WaitForExit();
            return (process.ExitCode, output);
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            return (-1, e.Message);
        }
    }
}
