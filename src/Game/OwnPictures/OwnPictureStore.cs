using PimboJigsaw.Engine.Platform;
using System.Text;
using System.Text.Json;
using PimboJigsaw.Engine.Storage;

namespace PimboJigsaw.Game.OwnPictures;

/// <summary>
/// The player's own pictures in the data folder: "pictures/ID.png" (the board picture, a copy the
/// game made; the player's file is read once and closed) and "pictures/pictures.json" (their order
/// and names). Every check runs before anything is written, so a file that cannot be added leaves
/// the folder exactly as it was; files are written through a temporary name, flushed and renamed,
/// and a failure part way takes back what it wrote. Safe to call from a worker thread: one lock
/// keeps the list.
/// </summary>
public sealed class OwnPictureStore
{
    public const string FolderName = "pictures";
    public const string IndexName = "pictures.json";

    private readonly object _gate = new();
    private readonly List<OwnPicture> _pictures = new();

    public OwnPictureStore(string dataFolder)
    {
        Folder = System.IO.Path.Combine(dataFolder, FolderName);
        Load();
    }

    public string Folder { get; }

    private string IndexFile => System.IO.Path.Combine(Folder, IndexName);

    /// <summary>The pictures, oldest first.</summary>
    public IReadOnlyList<OwnPicture> Pictures
    {
        get
        {
            lock (_gate) return _pictures.ToArray();
        }
    }

    public OwnPicture? Find(string id)
    {
        lock (_gate) return _pictures.FirstOrDefault(p => p.Id == id);
    }

    private int _version;

    /// <summary>Counts the changes (a picture added or removed), so a screen on the frame loop can see that the list changed.</summary>
    public int Version => Volatile.Read(ref _version);

    /// <summary>Checks, decodes, fits and stores a copy of the file; nothing is written unless all of it succeeds.</summary>
    public AddOutcome Add(string source)
    {
        var (ready, refusal) = Prepare(source);
        return ready != null ? Store(ready) : refusal!;
    }

    /// <summary>
    /// Checks, decodes and fits the file to the board, writing nothing: a picture ready to store,
    /// or the reason it cannot be added.
    /// </summary>
    public (PreparedPicture? Ready, AddOutcome? Refusal) Prepare(string source)
    {
        lock (_gate)
        {
            if (_pictures.Count >= PictureLimits.MaxPictures) return (null, Refused(source, PictureTrouble.Full));
        }
        var (bytes, trouble) = ReadChecked(source);
        if (bytes == null) return (null, Refused(source, trouble!.Value));
        var (header, headerTrouble) = PictureHeader.Read(bytes);
        if (header == null) return (null, Refused(source, headerTrouble!.Value));
        if (header.Pixels > PictureLimits.MaxPixels) return (null, Refused(source, PictureTrouble.TooManyPixels));
        var (picture, decodeTrouble) = PictureDecoder.Decode(bytes, header);
        bytes = null;
        if (picture == null) return (null, Refused(source, decodeTrouble!.Value));
        var (board, scaledUp) = BoardFit.Fit(picture, header.Orientation);
        picture = null;
        var notes = (scaledUp ? PictureNote.ScaledUp : 0) | (header.Animated ? PictureNote.FirstFrame : 0) | (header.BitsPerChannel > 8 ? PictureNote.EightBits : 0);
        return (new PreparedPicture(source, PngWriter.Encode(board), notes), null);
    }

    /// <summary>Stores a prepared picture: its file, then the list (or, when either cannot be written, nothing).</summary>
    public AddOutcome Store(PreparedPicture ready)
    {
        var (source, png, notes) = ready;
        lock (_gate)
        {
            // Checked again: another add may have filled the last place meanwhile.
            if (_pictures.Count >= PictureLimits.MaxPictures) return Refused(source, PictureTrouble.Full);
            var id = NewId();
            var name = DisplayName(source);
            var entry = new OwnPicture(id, name, System.IO.Path.Combine(Folder, id + ".png"));
            var madeFolder = !Directory.Exists(Folder);
            try
            {
                Directory.CreateDirectory(Folder);
                WriteReplacing(entry.File, png);
                try
                {
                    WriteIndex(_pictures.Append(entry).ToList());
                }
                catch
                {
                    File.Delete(entry.File);
                    throw;
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                if (madeFolder) TryDeleteFolder();
                return Refused(source, PictureTrouble.CannotStore);
            }
            _pictures.Add(entry);
            Interlocked.Increment(ref _version);
            return new AddOutcome(source, entry, notes, null);
        }
    }

    /// <summary>Takes the picture out of the list and deletes its file (its records are the caller's: <see cref="OwnRecords"/>).</summary>
    public bool Remove(string id)
    {
        lock (_gate)
        {
            var entry = _pictures.FirstOrDefault(p => p.Id == id);
            if (entry == null) return false;
            var rest = _pictures.Where(p => p.Id != id).ToList();
            try
            {
                WriteIndex(rest);
                File.Delete(entry.File);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return false;
            }
            _pictures.Remove(entry);
        }
        Interlocked.Increment(ref _version);
        return true;
    }

    private static AddOutcome Refused(string source, PictureTrouble trouble) => new(source, null, PictureNote.None, trouble);

    /// <summary>The file's bytes once it is known to be a plain, readable file within the size limit.</summary>
    private static (byte[]? bytes, PictureTrouble? trouble) ReadChecked(string source)
    {
        // Looked at before it is opened: a FIFO would block the read for ever, a device never end.
        switch (FileChecks.NotARegularFile(source))
        {
            case "a folder":
                return (null, PictureTrouble.Folder);
            case not null:
                return (null, PictureTrouble.NotAFile);
        }
        long size;
        try
        {
            var info = new FileInfo(source);
            if (!info.Exists) return (null, PictureTrouble.Missing);
            size = info.Length;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return (null, PictureTrouble.Unreadable);
        }
        if (size == 0) return (null, PictureTrouble.Empty);
        if (size > PictureLimits.MaxFileBytes) return (null, PictureTrouble.TooLarge);
        try
        {
            using var f = new FileStream(source, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1 << 16);
            // Read up to one byte past the limit: a file that grew since it was looked at is still refused.
            var buffer = new byte[Math.Min(PictureLimits.MaxFileBytes + 1, Math.Max(size, 1) + 1)];
            var total = 0;
            while (total < buffer.Length)
            {
                var n = f.Read(buffer, total, buffer.Length - total);
                if (n == 0) break;
                total += n;
            }
            if (total > PictureLimits.MaxFileBytes) return (null, PictureTrouble.TooLarge);
            if (total == 0) return (null, PictureTrouble.Empty);
            return (buffer.AsSpan(0, total).ToArray(), null);
        }
        catch (UnauthorizedAccessException)
        {
            return (null, PictureTrouble.Unreadable);
        }
        catch (IOException)
        {
            return (null, PictureTrouble.Unreadable);
        }
    }

    /// <summary>The file's name without its folder, cut to 40 characters with control characters taken out.</summary>
    private static string DisplayName(string source)
    {
        var name = System.IO.Path.GetFileNameWithoutExtension(source);
        var clean = new StringBuilder();
        foreach (var c in name)
        {
            if (!char.IsControl(c)) clean.Append(c);
            if (clean.Length >= 40) break;
        }
        return clean.Length > 0 ? clean.ToString() : "picture";
    }

    private string NewId()
    {
        while (true)
        {
            var id = RandomId.Hex(4);
            if (_pictures.All(p => p.Id != id)) return id;
        }
    }

    private void Load()
    {
        if (!File.Exists(IndexFile) || FileChecks.NotARegularFile(IndexFile) != null) return;
        try
        {
            var text = File.ReadAllBytes(IndexFile);
            if (text.Length > 1 << 20) return;
            using var doc = JsonDocument.Parse(text);
            foreach (var p in doc.RootElement.GetProperty("pictures").EnumerateArray())
            {
                var id = p.GetProperty("id").GetString() ?? "";
                var name = p.GetProperty("name").GetString() ?? "";
                if (id.Length != 8 || !id.All(Uri.IsHexDigit) || _pictures.Any(q => q.Id == id)) continue;
                var file = System.IO.Path.Combine(Folder, id + ".png");
                if (!File.Exists(file) || FileChecks.NotARegularFile(file) != null) continue;
                _pictures.Add(new OwnPicture(id, name, file));
                if (_pictures.Count == PictureLimits.MaxPictures) break;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or KeyNotFoundException or InvalidOperationException)
        {
            // A list that cannot be read shows no pictures; it is left as it is for the player to look at.
        }
    }

    private void WriteIndex(IReadOnlyList<OwnPicture> pictures)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            json.WriteStartArray("pictures");
            foreach (var p in pictures)
            {
                json.WriteStartObject();
                json.WriteString("id", p.Id);
                json.WriteString("name", p.Name);
                json.WriteEndObject();
            }
            json.WriteEndArray();
            json.WriteEndObject();
        }
        WriteReplacing(IndexFile, buffer.ToArray());
    }

    /// <summary>Writes a fresh temporary file, flushes it to disk and renames it over the target.</summary>
    private void WriteReplacing(string target, byte[] bytes)
    {
        var temp = target + ".tmp";
        try
        {
            using (var f = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                f.Write(bytes);
                f.Flush(flushToDisk: true);
            }
            File.Move(temp, target, overwrite: true);
            FileChecks.SyncFolder(Folder);
        }
        catch
        {
            try
            {
                File.Delete(temp);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
            }
            throw;
        }
    }

    private void TryDeleteFolder()
    {
        try
        {
            if (Directory.Exists(Folder) && !Directory.EnumerateFileSystemEntries(Folder).Any()) Directory.Delete(Folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }
}

/// <summary>A picture checked, decoded and fitted to the board, its PNG ready to be stored.</summary>
public sealed record PreparedPicture(string Source, byte[] Png, PictureNote Notes);
