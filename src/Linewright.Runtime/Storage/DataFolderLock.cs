namespace Linewright.Runtime.Storage;

/// <summary>
/// Marks a data folder as owned by one running game: an exclusive OS lock on a file in it, held for
/// the life of the process. The OS drops the lock when the process ends, so a crash never leaves the
/// folder locked.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "linewright.lock";

    FileStream stream;

    /// <summary>True when another running game holds the folder.</summary>
    public bool HeldElsewhere { get; }
    /// <summary>True while this game holds the folder.</summary>
    public bool Held => stream != null;

    DataFolderLock(FileStream stream, bool heldElsewhere) { this.stream = stream; HeldElsewhere = heldElsewhere; }

    /// <summary>
    /// Takes the folder's lock. A folder where no lock file can be made is not claimed by anyone
    /// (neither <see cref="Held"/> nor <see cref="HeldElsewhere"/>); the store then finds out itself
    /// whether it can write there.
    /// </summary>
    public static DataFolderLock Take(string folder)
    {
        try
        {
            // FileShare.None is an exclusive flock on Unix and a share lock on Windows
            var s = new FileStream(Path.Combine(folder, FileName), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            return new DataFolderLock(s, false);
        }
        catch (IOException e) when (IsSharingViolation(e)) { return new DataFolderLock(null, true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return new DataFolderLock(null, false); }
    }

    const int EWOULDBLOCK = 11, EWOULDBLOCK_BSD = 35, ERROR_SHARING_VIOLATION = 32, ERROR_LOCK_VIOLATION = 33;

    static bool IsSharingViolation(IOException e) =>
        e.HResult is EWOULDBLOCK or EWOULDBLOCK_BSD || (e.HResult & 0xFFFF) is ERROR_SHARING_VIOLATION or ERROR_LOCK_VIOLATION;

    public void Dispose()
    {
        stream?.Dispose();
        stream = null;
    }
}
