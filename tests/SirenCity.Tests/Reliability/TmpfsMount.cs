using System.Diagnostics;
using Xunit;

namespace SirenCity.Tests.Reliability;

/// <summary>
/// A small tmpfs mounted on a fresh folder, unmounted and removed on dispose: a real disk that fills up.
/// Needs the right to mount (root on Linux); <see cref="TmpfsFactAttribute"/> skips the test otherwise.
/// </summary>
internal sealed class TmpfsMount : IDisposable
{
    private TmpfsMount(string path) => Path = path;

    public string Path { get; }

    /// <summary>Mounts a tmpfs of this many KiB (and at most this many inodes, when given).</summary>
    public static TmpfsMount Create(int kib, int? inodes = null)
    {
        string path = Directory.CreateTempSubdirectory("sirencity-tmpfs-").FullName;
        string options = $"size={kib}k,mode=0755" + (inodes is { } n ? $",nr_inodes={n}" : "");
        var (code, errors) = Run("mount", "-t", "tmpfs", "-o", options, "tmpfs", path);
        if (code != 0)
        {
            Directory.Delete(path);
            throw new InvalidOperationException($"mount failed ({code}): {errors}");
        }
        return new TmpfsMount(path);
    }

    /// <summary>Null when a tmpfs can be mounted here, else why not.</summary>
    public static string? WhyNotAvailable()
    {
        if (!OperatingSystem.IsLinux()) return "a tmpfs mount needs Linux";
        try
        {
            using var probe = Create(16);
            return null;
        }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception or IOException)
        {
            return "cannot mount a tmpfs here (needs root or CAP_SYS_ADMIN): " + e.Message.Trim();
        }
    }

    /// <summary>Writes a filler file until the disk refuses more; returns its path (delete it to free the space).</summary>
    public string Fill()
    {
        string filler = System.IO.Path.Combine(Path, "filler.bin");
        var block = new byte[4096];
        using var stream = new FileStream(filler, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 1);
        try
        {
            while (true) stream.Write(block);
        }
        catch (IOException) { }
        return filler;
    }

    /// <summary>Makes empty files until no inode is left; returns how many.</summary>
    public int UseUpInodes()
    {
        int made = 0;
        try
        {
            while (true) File.WriteAllBytes(System.IO.Path.Combine(Path, $"inode-{made++}"), []);
        }
        catch (IOException) { made--; }
        return made;
    }

    public void Dispose()
    {
        if (Run("umount", Path).Code != 0) Run("umount", "-l", Path);
        try { Directory.Delete(Path, recursive: true); }
        catch (IOException) { /* a leftover empty mount point in the temp folder is harmless */ }
    }

    private static (int Code, string Errors) Run(string file, params string[] args)
    {
        var info = new ProcessStartInfo(file) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in args) info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        string errors = p.StandardError.ReadToEnd();
        p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return (p.ExitCode, errors);
    }
}

/// <summary>A fact that runs only where a tmpfs can be mounted; elsewhere it is skipped with the reason.</summary>
public sealed class TmpfsFactAttribute : FactAttribute
{
    private static readonly Lazy<string?> Reason = new(TmpfsMount.WhyNotAvailable);

    public TmpfsFactAttribute()
    {
        if (Reason.Value is { } why) Skip = why;
    }
}
