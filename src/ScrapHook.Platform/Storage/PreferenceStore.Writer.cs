using System.Buffers;

namespace ScrapHook.Platform.Storage;

/// <summary>
/// The store's writer thread. Writing the store means two temporary files, two flushes to disk and two renames, which
/// take a millisecond or more of waiting on the disk; a frame only hands over the bytes it serialised and goes on.
/// The writer writes the newest bytes handed over: a save that comes while an older one still waits replaces it,
/// since the newer one holds all of it. <see cref="Save"/> and <see cref="Dispose"/> wait until the writer is idle,
/// so quitting loses nothing. A failed write is logged on the caller's thread at its next flush or save, and tried
/// again with the store as it is then.
/// </summary>
public sealed partial class PreferenceStore
{
    private readonly object gate = new();
    private Thread? writer;

    // Under the gate: the newest bytes handed over and not yet taken by the writer, whether the writer is busy, and
    // the outcome of its last write for the caller's thread to act on.
    private ArrayBufferWriter<byte> pendingBytes = new(BufferRoom);
    private bool hasPending;
    private bool writing;
    private bool stopping;
    private string? unreportedFailure;
    private bool retryNeeded;

    // The writer's own: the bytes it writes now, and the store file's bytes as last read or written (they become the
    // backup at the next write); the two trade places after each write.
    private ArrayBufferWriter<byte> writingBytes = new(BufferRoom);
    private ArrayBufferWriter<byte> diskBytes = new(BufferRoom);
    private bool hasDiskBytes;
    private bool folderMade;
    private bool lastWriteFailed;

    // Called on the writer thread before each write; nothing sets it but the tests, which hold a write up with it.
    private Action? beforeWrite;

    /// <summary>Returns once the writes handed to the writer so far are on disk or failed; a failure is logged.</summary>
    public void WaitForPendingWrite()
    {
        lock (gate)
        {
            while (hasPending || writing)
            {
                Monitor.Wait(gate);
            }
        }

        TakeWriteOutcome();
    }

    // Called while no writer thread runs (the constructor).
    private void KeepAsOnDisk(ReadOnlySpan<byte> bytes)
    {
        diskBytes.ResetWrittenCount();
        diskBytes.Write(bytes);
        hasDiskBytes = true;
    }

    // Called while no writer thread runs (the constructor).
    private void ReserveRoom(int bytes)
    {
        nextBytes.GetSpan(bytes);
        pendingBytes.GetSpan(bytes);
        writingBytes.GetSpan(bytes);
        diskBytes.GetSpan(bytes);
    }

    private void HandOff()
    {
        lock (gate)
        {
            (nextBytes, pendingBytes) = (pendingBytes, nextBytes);
            hasPending = true;
            Monitor.PulseAll(gate);
        }

        if (writer is null)
        {
            writer = new Thread(WriteLoop) { IsBackground = true, Name = "Preference writer" };
            writer.Start();
        }
    }

    private void TakeWriteOutcome()
    {
        string? failure;
        bool retry;
        lock (gate)
        {
            failure = unreportedFailure;
            retry = retryNeeded;
            unreportedFailure = null;
            retryNeeded = false;
        }

        if (failure is not null)
        {
            logError($"PreferenceStore: cannot write \"{FilePath}\": {failure}");
        }

        // The changes are still only in memory: the next flush writes the store again.
        if (retry)
        {
            HasUnsavedChanges = true;
        }
    }

    private void StopWriter()
    {
        if (writer is null)
        {
            return;
        }

        lock (gate)
        {
            stopping = true;
            Monitor.PulseAll(gate);
        }

        writer.Join();
        writer = null;
        stopping = false;
    }

    private void WriteLoop()
    {
        while (true)
        {
            lock (gate)
            {
                while (!hasPending && !stopping)
                {
                    Monitor.Wait(gate);
                }

                if (!hasPending)
                {
                    return;
                }

                (pendingBytes, writingBytes) = (writingBytes, pendingBytes);
                hasPending = false;
                writing = true;
            }

            beforeWrite?.Invoke();
            var failure = WriteFiles();
            lock (gate)
            {
                writing = false;
                if (failure is not null)
                {
                    // One line per run of failures; a newer save already waiting is the retry.
                    if (!lastWriteFailed)
                    {
                        unreportedFailure = failure;
                    }

                    retryNeeded |= !hasPending;
                }

                lastWriteFailed = failure is not null;
                Monitor.PulseAll(gate);
            }
        }
    }

    // The backup is the previous save, written whole from memory, never copied from the file on disk: a copy could
    // be cut short by a crash, and a store file damaged on disk would spoil the backup too. Answers the reason of a
    // failure, or null.
    private string? WriteFiles()
    {
        try
        {
            var folder = Path.GetDirectoryName(FilePath);
            if (!folderMade && !string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }

            folderMade = true;
            if (hasDiskBytes)
            {
                WriteAtomically(BackupPath, BackupTempPath, diskBytes.WrittenSpan);
            }

            WriteAtomically(FilePath, TempPath, writingBytes.WrittenSpan);
            (diskBytes, writingBytes) = (writingBytes, diskBytes);
            hasDiskBytes = true;
            return null;
        }
        catch (Exception e)
        {
            // Nothing may escape this thread (it would end the program); the folder is made again next time, in
            // case it went.
            folderMade = false;
            return e.Message;
        }
    }
}
