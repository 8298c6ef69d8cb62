namespace VillageGame.Files;

/// <summary>
/// Files that hold secrets (API keys and guest e-mails in the server's database, a guest's
/// e-mail in the preferences, whatever reaches the developer log) are readable by their owner
/// only: files 0600, the folders made for them 0700. Compiled into the engine and the server.
/// </summary>
internal static class OwnerOnlyFiles
{
    public const UnixFileMode FileMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    public const UnixFileMode FolderMode = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;

    /// <summary>Creates the folder and every missing parent as the owner's; folders already there keep their mode.</summary>
    public static void CreateFolder(string path)
    {
        if (OperatingSystem.IsWindows())
        {
            Directory.CreateDirectory(path);
        }
        else
        {
            // the framework gives the mode to the last folder only, so each missing one is made in turn
            var missing = new Stack<string>();
            for (var folder = Path.GetFullPath(path); !string.IsNullOrEmpty(folder) && !Directory.Exists(folder); folder = Path.GetDirectoryName(folder))
            {
                missing.Push(folder);
            }

            while (missing.TryPop(out var folder))
            {
                Directory.CreateDirectory(folder, FolderMode);
            }
        }
    }

    /// <summary>Creates the folder a file goes in, when the path names one.</summary>
    public static void CreateFolderOf(string filePath)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(filePath));
        if (!string.IsNullOrEmpty(folder))
        {
            CreateFolder(folder);
        }
    }

    /// <summary>
    /// Opens the file for writing in <paramref name="mode"/>, created as the owner's; a file
    /// that was there already is made the owner's too, before anything is written to it.
    /// </summary>
    public static FileStream Open(string path, System.IO.FileMode mode, FileAccess access = FileAccess.Write)
    {
        var options = new FileStreamOptions { Mode = mode, Access = access, Share = FileShare.Read };
        if (!OperatingSystem.IsWindows())
        {
            options.UnixCreateMode = FileMode;
        }

        var stream = new FileStream(path, options);
        try
        {
            Restrict(stream.SafeFileHandle);
            return stream;
        }
        catch
        {
            stream.Dispose();
            throw;
        }
    }

    /// <summary>Creates the file empty when it is missing; either way it is the owner's afterwards.</summary>
    public static void Ensure(string path)
    {
        using var _ = Open(path, System.IO.FileMode.OpenOrCreate);
    }

    private static void Restrict(Microsoft.Win32.SafeHandles.SafeFileHandle handle)
    {
        if (!OperatingSystem.IsWindows())
        {
            File.SetUnixFileMode(handle, FileMode);
        }
    }
}
