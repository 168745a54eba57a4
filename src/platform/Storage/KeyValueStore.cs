using System.Buffers;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text.Encodings.Web;
using System.Text.Json;
using Fletch.Platform.Logging;

namespace Fletch.Platform.Storage;

/// <summary>
/// The game's save file: a persistent map from string keys to one value each, a string, a 32-bit integer or a float.
/// </summary>
/// <remarks>
/// <para>
/// Main thread only; the store is not thread-safe. Changes live in memory until <see cref="Flush"/>, which the
/// engine calls at the end of every frame. A clean flush costs nothing (no allocation, no IO). A dirty flush
/// rewrites the whole file atomically: the store is written to <c>store.json.tmp</c> beside the real file, forced
/// to disk, then renamed over it, so a crash at any moment leaves either the old or the new file, never a torn one.
/// </para>
/// <para>
/// Each key holds exactly one value of one type. Setting a key with another type's setter replaces the old value
/// and its type; reading a key with another type's getter returns that getter's default, as if the key were missing.
/// Setting a key to the value it already holds does not make the store dirty.
/// </para>
/// <para>
/// No member throws into the game once constructed. A file that cannot be read or parsed is moved aside to
/// <c>store.json.damaged-YYYYMMDD-HHMMSS</c> (with <c>-1</c>, <c>-2</c>... if that name is taken), logged as a
/// warning, and the store starts empty; if it cannot even be moved aside it is left in place and never overwritten
/// until a later flush manages to move it. A failed write is logged as an error once per streak of failures; the
/// changes stay in memory, the store stays dirty, and the next flush tries again. A null key is treated as
/// a missing key: getters return the default and setters log an error and do nothing.
/// </para>
/// <para>
/// Only a regular file of at most <see cref="MaxFileBytes"/> is read (a FIFO or a device in its place is never opened, so
/// it cannot hang the start). A file that exists but may not be read (no rights) is not damaged: it is left alone and
/// never overwritten in this run, and <see cref="CanSave"/> says saves are off. After each rename the folder itself is
/// flushed (Linux), so a power cut right after a save keeps it.
/// </para>
/// <para>
/// File format: one compact UTF-8 JSON object with one member per key, whose value is an object with a single
/// member tagging the type: <c>{"Progress":{"s":"..."},"level":{"i":3},"playedTime":{"f":12.5}}</c>.
/// Floats are written in the shortest form that reads back to the same bits, so every finite float round-trips
/// exactly, including negative zero and subnormals. NaN and the infinities are not JSON numbers; they are stored
/// as the strings <c>"NaN"</c>, <c>"Infinity"</c> and <c>"-Infinity"</c> (NaN payload bits are not kept).
/// Strings and keys round-trip exactly, control characters and all, provided they are well-formed UTF-16:
/// an unpaired surrogate cannot be saved, so it is replaced by U+FFFD when the key or value is handed to the store.
/// </para>
/// </remarks>
public sealed class KeyValueStore : IDisposable
{
    /// <summary>Name of the store file inside the data folder.</summary>
    public const string FileName = "store.json";

    /// <summary>The largest store file that is read; a bigger one is not a save of this game and is treated as damaged.</summary>
    public const int MaxFileBytes = 4 * 1024 * 1024;

    private const int MaxQuotedKeyLength = 40;
    private const int ReservedKeys = 128;
    private const int ReservedBytes = 16 * 1024;
    private const int TextBufferBytes = 1024;

    private const string AppFolderName = "fletch";
    private const string TempSuffix = ".tmp";
    private const string DamagedSuffix = ".damaged-";
    private const string StringTag = "s";
    private const string IntTag = "i";
    private const string FloatTag = "f";

    // Keeps non-ASCII text readable in the file; it is never embedded in HTML.
    private static readonly JavaScriptEncoder TextEncoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping;

    private static readonly JsonWriterOptions WriterOptions = new() { Encoder = TextEncoder };

    private static readonly JsonEncodedText StringTagName = JsonEncodedText.Encode(StringTag);

    private readonly Dictionary<string, Entry> _entries = new(StringComparer.Ordinal);
    private readonly Dictionary<string, char[]> _reserved = new(StringComparer.Ordinal);
    private readonly Log _log;
    private readonly Func<DateTime> _clock;
    private readonly string _tempPath;
    private ArrayBufferWriter<byte>? _buffer;
    private Utf8JsonWriter? _writer;
    // A string value's UTF-8 bytes, and then the same escaped and quoted, as the file holds it: the JSON writer escapes a long
    // text with quotes in it in a scratch buffer from the runtime's shared pool, whose first loan of a size on a thread is a new
    // array, made on the frame of the first save. Grown to the longest text written, or to a reserved text's length at load.
    private byte[] _textBytes = new byte[TextBufferBytes];
    private byte[] _quotedBytes = new byte[TextBufferBytes];
    private bool _damagedFileInPlace;
    private bool _failing;
    private bool _unreadable;
    private StoreWriter? _background;

    /// <summary>Opens the store at <paramref name="filePath"/>, loading it now; a missing file is an empty store.</summary>
    /// <param name="filePath">The store file, usually <c>Path.Combine(dataDirectory, FileName)</c>. Its folder is created on the first write.</param>
    /// <param name="log">Receives warnings about damaged files and errors about failed writes.</param>
    /// <exception cref="ArgumentNullException">Either argument is null; nothing else is ever thrown.</exception>
    public KeyValueStore(string filePath, Log log)
        : this(filePath, log, static () => DateTime.Now)
    {
    }

    internal KeyValueStore(string filePath, Log log, Func<DateTime> clock)
    {
        ArgumentNullException.ThrowIfNull(filePath);
        ArgumentNullException.ThrowIfNull(log);
        _log = log;
        _clock = clock;
        FilePath = FullPathOrAsGiven(filePath, log);
        _tempPath = FilePath + TempSuffix;
        Load();
        ProbeFolder();
        // The game's first keys are set in play (a click, a level's end): room for them, and for the file's text, is made now.
        _entries.EnsureCapacity(System.Math.Max(ReservedKeys, _entries.Count * 2));
        _buffer = new ArrayBufferWriter<byte>(System.Math.Max(ReservedBytes, _entries.Count * 64));
        _writer = new Utf8JsonWriter(_buffer, WriterOptions);
    }

    /// <summary>The absolute path of the store file.</summary>
    public string FilePath { get; }

    /// <summary>True while some change is not on disk yet, including changes whose write failed and will be retried.</summary>
    public bool IsDirty { get; private set; }

    /// <summary>
    /// False while saves do not reach the disk: the last write failed (it is retried at every flush), a trial write in the folder
    /// failed when the store was opened, or the file could not be read for lack of rights and is kept as it is. The game shows
    /// a notice while this is false; the first write that succeeds makes it true again.
    /// </summary>
    public bool CanSave => !_failing && !_unreadable;

    /// <summary>
    /// Keeps a copy of the string at <paramref name="key"/> in a file of its own beside the store,
    /// <c>store.json.KEY.damaged-YYYYMMDD-HHMMSS</c> (numbered when taken), for a value the game cannot read and is about to
    /// replace. Returns the copy's path, or null when the key holds no string or the copy could not be written (the reason is
    /// logged). Writes at once; never throws.
    /// </summary>
    public string? CopyValueAside(string key)
    {
        if (!TryGet(key, out var entry) || entry.Kind != EntryKind.String)
        {
            return null;
        }

        var safeKey = new string(key.Where(char.IsAsciiLetterOrDigit).Take(MaxQuotedKeyLength).ToArray());
        try
        {
            var folder = Path.GetDirectoryName(FilePath);
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }

            var stamp = _clock().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
            var baseName = FilePath + "." + safeKey + DamagedSuffix + stamp;
            for (var attempt = 0; ; attempt++)
            {
                var target = attempt == 0 ? baseName : baseName + "-" + attempt.ToString(CultureInfo.InvariantCulture);
                try
                {
                    using var stream = new FileStream(target, FileMode.CreateNew, FileAccess.Write, FileShare.None);
                    stream.Write(System.Text.Encoding.UTF8.GetBytes(entry.TextSpan.ToString()));
                    stream.Flush(flushToDisk: true);
                    return target;
                }
                catch (IOException) when (File.Exists(target) || Directory.Exists(target))
                {
                    // Taken: the next number.
                }
            }
        }
        catch (Exception exception)
        {
            _log.Error($"Could not keep a copy of the value of \"{Quote(key)}\" beside {FilePath}: {exception.Message}");
            return null;
        }
    }

    /// <summary>
    /// Releases the JSON writer the store keeps between writes; it writes nothing (call <see cref="Flush"/> first for that). The store
    /// stays usable: a later write makes a new writer. The engine disposes its store with itself.
    /// </summary>
    public void Dispose()
    {
        // Whatever was handed to the writer reaches the disk before the store goes.
        _background?.Dispose();
        _background = null;
        _writer?.Dispose();
        _writer = null;
    }

    /// <summary>
    /// Whether <see cref="Flush"/> hands its snapshot to a writer thread instead of writing it before it returns (off by default;
    /// the desktop window turns it on, so the frame that saves never waits for the disk). Each write is still atomic, snapshots
    /// reach the disk in the order they were taken, and a failure is reported (and retried) at the next flush. Turning it off
    /// drains the writer first. Call <see cref="WaitForWrites"/> where a save must be on disk before the game goes on.
    /// </summary>
    public bool BackgroundWrites
    {
        get => _background != null;
        set
        {
            if (value == (_background != null))
            {
                return;
            }

            if (value)
            {
                _background = new StoreWriter(bytes => WriteAtomically(bytes.Span));
            }
            else
            {
                _background!.Dispose();
                _background = null;
            }
        }
    }

    /// <summary>
    /// Flushes and, with <see cref="BackgroundWrites"/>, blocks until every snapshot taken so far is on disk: for points that
    /// must survive a crash right after them (quitting, a payment). Never throws; a failure is logged as by <see cref="Flush"/>.
    /// </summary>
    public void WaitForWrites()
    {
        Flush();
        if (_background == null)
        {
            return;
        }

        _background.Drain();
        TakeBackgroundResult();
    }

    // A failed background write leaves the store dirty, so the next flush writes again; a success after failures is said once.
    private void TakeBackgroundResult()
    {
        if (_background!.TakeFailure() is { } failure)
        {
            IsDirty = true;
            if (!_failing)
            {
                _failing = true;
                _log.Error($"Could not save {FilePath} ({failure.GetType().Name}: {failure.Message}); changes are kept in memory and retried at the next flush.");
            }
        }
        else if (_failing && _background.LastWriteSucceeded)
        {
            _failing = false;
            _log.Info($"Saved {FilePath} again after earlier failures.");
        }
    }

    /// <summary>Runs after the temp file is written and before it is renamed; tests throw here to act out a crash.</summary>
    internal Action? BeforeRename { get; set; }

    /// <summary>
    /// The folder the desktop build keeps its data in: <c>$XDG_DATA_HOME/fletch</c> or <c>~/.local/share/fletch</c>
    /// on Linux, <c>~/Library/Application Support/fletch</c> on macOS, <c>%LOCALAPPDATA%\fletch</c> on Windows.
    /// Only computes the path; the folder may not exist yet. Always absolute: null when no absolute home folder is known
    /// (the caller then needs a folder given outright), never a path relative to wherever the game was started.
    /// </summary>
    public static string? DefaultDataDirectory()
    {
        if (OperatingSystem.IsWindows())
        {
            var local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
            return Path.IsPathFullyQualified(local) ? Path.Combine(local, AppFolderName) : null;
        }

        // Not verified: a home folder that does not exist yet is still where the data belongs (it is created, or refused, later).
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify);
        if (OperatingSystem.IsMacOS())
        {
            return Path.IsPathFullyQualified(home) ? Path.Combine(home, "Library", "Application Support", AppFolderName) : null;
        }

        return UnixDataDirectory(Environment.GetEnvironmentVariable("XDG_DATA_HOME"), home);
    }

    internal static string? UnixDataDirectory(string? xdgDataHome, string? home)
    {
        // The XDG base directory rules say a relative value is invalid and must be ignored.
        if (!string.IsNullOrEmpty(xdgDataHome) && Path.IsPathRooted(xdgDataHome))
        {
            return Path.Combine(xdgDataHome, AppFolderName);
        }

        return !string.IsNullOrEmpty(home) && Path.IsPathRooted(home) ? Path.Combine(home, ".local", "share", AppFolderName) : null;
    }

    /// <summary>The string stored at <paramref name="key"/>, or <paramref name="defaultValue"/> if the key is missing or holds another type.</summary>
    public string GetString(string key, string defaultValue = "")
    {
        return TryGet(key, out var entry) && entry.Kind == EntryKind.String ? entry.Text ?? new string(entry.TextSpan) : defaultValue;
    }

    /// <summary>Stores a string at <paramref name="key"/>, replacing any value of any type. A null value is stored as an empty string.</summary>
    public void SetString(string key, string value) => Put(key, Entry.OfString(Clean(value ?? string.Empty)));

    /// <summary>
    /// Stores the characters of <paramref name="value"/> at <paramref name="key"/>, as <see cref="SetString(string, string)"/> would
    /// store them as a string, but into a buffer the key keeps from its last such value: a save made on a play frame allocates
    /// nothing once the buffer has grown to the value's size. <see cref="GetString"/> then makes a string on each call.
    /// </summary>
    public void SetString(string key, ReadOnlySpan<char> value)
    {
        if (key is null)
        {
            _log.Error("KeyValueStore: a value was set with a null key and was not stored.");
            return;
        }

        if (FirstSurrogate(value) >= 0)
        {
            // Surrogates are rare and need cleaning: the plain path does that.
            SetString(key, new string(value));
            return;
        }

        ref var slot = ref CollectionsMarshal.GetValueRefOrAddDefault(_entries, Clean(key), out var existed);
        if (existed && slot.Kind == EntryKind.String && slot.TextSpan.SequenceEqual(value))
        {
            return;
        }

        var buffer = existed && slot.Chars is { } chars && chars.Length >= value.Length ? chars : TakeReserved(key, value.Length);
        value.CopyTo(buffer);
        slot = Entry.OfChars(buffer, value.Length);
        IsDirty = true;
    }

    /// <summary>
    /// Makes now, at load, the buffer that <see cref="SetString(string, ReadOnlySpan{char})"/> will fill for <paramref name="key"/>
    /// the first time it stores up to <paramref name="length"/> characters there, and the room to write such a text into the file
    /// (escaped quotes and all), so that first save (on a play frame) allocates nothing. The key's value and <see cref="HasKey"/>
    /// are unchanged. Main thread.
    /// </summary>
    public void ReserveText(string key, int length)
    {
        ArgumentNullException.ThrowIfNull(key);
        ref var reserved = ref CollectionsMarshal.GetValueRefOrAddDefault(_reserved, Clean(key), out _);
        if (reserved == null || reserved.Length < length)
        {
            reserved = new char[length];
        }

        // Room to write it: up to three UTF-8 bytes a character, and as many again escaped (a record's quotes double).
        EnsureRoom(ref _textBytes, 3 * length);
        EnsureRoom(ref _quotedBytes, (3 * length) + 2);
    }

    private static void EnsureRoom(ref byte[] buffer, int length)
    {
        if (buffer.Length < length)
        {
            buffer = new byte[length + (length / 4) + 64];
        }
    }

    private char[] TakeReserved(string key, int length)
    {
        if (_reserved.Remove(Clean(key), out var reserved) && reserved.Length >= length)
        {
            return reserved;
        }

        return new char[length + (length / 4) + 64];
    }

    /// <summary>The integer stored at <paramref name="key"/>, or <paramref name="defaultValue"/> if the key is missing or holds another type.</summary>
    public int GetInt(string key, int defaultValue = 0)
    {
        return TryGet(key, out var entry) && entry.Kind == EntryKind.Int ? entry.Int : defaultValue;
    }

    /// <summary>Stores an integer at <paramref name="key"/>, replacing any value of any type.</summary>
    public void SetInt(string key, int value) => Put(key, Entry.OfInt(value));

    /// <summary>The float stored at <paramref name="key"/>, or <paramref name="defaultValue"/> if the key is missing or holds another type.</summary>
    public float GetFloat(string key, float defaultValue = 0f)
    {
        return TryGet(key, out var entry) && entry.Kind == EntryKind.Float ? entry.Float : defaultValue;
    }

    /// <summary>Stores a float at <paramref name="key"/>, replacing any value of any type. Every finite float and both infinities round-trip exactly; NaN reads back as NaN.</summary>
    public void SetFloat(string key, float value) => Put(key, Entry.OfFloat(value));

    /// <summary>True when <paramref name="key"/> holds a value of any type.</summary>
    public bool HasKey(string key) => TryGet(key, out _);

    /// <summary>Removes <paramref name="key"/> and its value; a missing key is ignored.</summary>
    public void DeleteKey(string key)
    {
        if (key is not null && _entries.Remove(Clean(key)))
        {
            IsDirty = true;
        }
    }

    /// <summary>Removes every key. The file is rewritten as an empty store at the next flush.</summary>
    public void DeleteAll()
    {
        if (_entries.Count > 0)
        {
            _entries.Clear();
            IsDirty = true;
        }
    }

    /// <summary>
    /// Writes pending changes to disk, atomically. Free when nothing changed. Never throws: a failure is logged
    /// (once per streak) and the changes stay in memory for the next call to retry.
    /// </summary>
    public void Flush()
    {
        if (_background != null)
        {
            TakeBackgroundResult();
        }

        if (!IsDirty || _unreadable)
        {
            return;
        }

        try
        {
            if (_damagedFileInPlace)
            {
                MoveDamagedFileAside();
            }

            if (_background != null)
            {
                // The writer makes the folder as it writes: finding its name allocates, and this runs on the frame.
                _background.Submit(Serialize());
                IsDirty = false;
                return;
            }

            WriteAtomically();
            IsDirty = false;
            if (_failing)
            {
                _failing = false;
                _log.Info($"Saved {FilePath} again after earlier failures.");
            }
        }
        catch (Exception exception)
        {
            if (!_failing)
            {
                _failing = true;
                _log.Error($"Could not save {FilePath} ({exception.GetType().Name}: {exception.Message}); changes are kept in memory and retried at the next flush.");
            }
        }
    }

    private bool TryGet(string key, out Entry entry)
    {
        if (key is null)
        {
            entry = default;
            return false;
        }

        return _entries.TryGetValue(Clean(key), out entry);
    }

    private void Put(string key, Entry entry)
    {
        if (key is null)
        {
            _log.Error("KeyValueStore: a value was set with a null key and was not stored.");
            return;
        }

        ref var slot = ref CollectionsMarshal.GetValueRefOrAddDefault(_entries, Clean(key), out var existed);
        if (existed && slot.SameAs(entry))
        {
            return;
        }

        slot = entry;
        IsDirty = true;
    }

    private void Load()
    {
        // A temp file is only ever a write that never reached its rename; the real file is the truth.
        TryDelete(_tempPath);

        switch (FileSystemChecks.Inspect(FilePath, out var size))
        {
            case FileSystemChecks.EntryKind.Missing:
                return;
            case FileSystemChecks.EntryKind.Other when !Directory.Exists(FilePath):
                // A FIFO or a device holds no save; opening it could block the start for ever. The first write replaces the entry.
                _log.Warning($"Save file {FilePath} is not a regular file; it was not read, and the store starts empty.");
                return;
            case FileSystemChecks.EntryKind.RegularFile when size > MaxFileBytes:
                QuarantineAtLoad($"{size} bytes, more than the {MaxFileBytes} a save can hold");
                return;
        }

        byte[] bytes;
        try
        {
            bytes = ReadAtMost(FilePath, MaxFileBytes);
        }
        catch (Exception exception) when (exception is FileNotFoundException or DirectoryNotFoundException)
        {
            return;
        }
        catch (UnauthorizedAccessException exception) when (!Directory.Exists(FilePath))
        {
            // Not damaged, only closed to us: whatever it holds must survive this run untouched.
            _unreadable = true;
            _log.Error($"Save file {FilePath} cannot be read ({exception.Message}); it is left as it is and nothing is saved in this run.");
            return;
        }
        catch (Exception exception)
        {
            if (Directory.Exists(FilePath))
            {
                // Not a damaged save, just a folder in the way: the write will fail and say so.
                return;
            }

            QuarantineAtLoad("it could not be read: " + exception.Message);
            return;
        }

        if (bytes.Length > MaxFileBytes)
        {
            QuarantineAtLoad($"more than the {MaxFileBytes} bytes a save can hold");
            return;
        }

        if (!TryParse(bytes, _entries, out var problem))
        {
            _entries.Clear();
            QuarantineAtLoad(problem);
        }
    }

    // A folder that refuses writes is said at once, not at the first save point minutes later; CanSave then tells the game.
    private void ProbeFolder()
    {
        var folder = Path.GetDirectoryName(FilePath);
        if (_unreadable || string.IsNullOrEmpty(folder) || !Directory.Exists(folder))
        {
            return;
        }

        try
        {
            using (new FileStream(_tempPath, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose))
            {
            }
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            _failing = true;
            _log.Error($"Could not save {FilePath} ({exception.GetType().Name}: {exception.Message}): its folder refuses writes; "
                + "changes are kept in memory and retried at each flush.");
        }
    }

    private void QuarantineAtLoad(string problem)
    {
        try
        {
            var movedTo = MoveDamagedFileAside();
            _log.Warning($"Save file {FilePath} is damaged ({problem}); moved it to {movedTo} and started with an empty store.");
        }
        catch (Exception exception)
        {
            _damagedFileInPlace = true;
            _log.Error($"Save file {FilePath} is damaged ({problem}) and could not be moved aside ({exception.Message}); "
                + "starting with an empty store, and the file will not be overwritten until it can be moved.");
        }
    }

    private string MoveDamagedFileAside()
    {
        var stamp = _clock().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var baseName = FilePath + DamagedSuffix + stamp;
        for (var attempt = 0; ; attempt++)
        {
            var target = attempt == 0 ? baseName : baseName + "-" + attempt.ToString(CultureInfo.InvariantCulture);
            if (File.Exists(target) || Directory.Exists(target))
            {
                continue;
            }

            try
            {
                File.Move(FilePath, target, overwrite: false);
                _damagedFileInPlace = false;
                return target;
            }
            catch (FileNotFoundException)
            {
                // Someone removed it meanwhile: nothing left to protect.
                _damagedFileInPlace = false;
                return target;
            }
            catch (IOException) when (File.Exists(target))
            {
                // Lost a race for that name; take the next one.
            }
        }
    }

    private string? PrepareFolder()
    {
        var folder = Path.GetDirectoryName(FilePath);
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }

        return folder;
    }

    private void WriteAtomically() => WriteAtomically(Serialize());

    private void WriteAtomically(ReadOnlySpan<byte> bytes)
    {
        var folder = PrepareFolder();
        using (var stream = new FileStream(_tempPath, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            stream.Write(bytes);
            // The rename must not reach the disk before the data it points at.
            stream.Flush(flushToDisk: true);
        }

        BeforeRename?.Invoke();
        File.Move(_tempPath, FilePath, overwrite: true);
        // The rename lives in the folder: without this a power cut can bring back the old file, or none.
        FileSystemChecks.FlushFolder(string.IsNullOrEmpty(folder) ? "." : folder);
    }

    /// <summary>The file's bytes, at most <paramref name="limit"/> + 1 of them: more than the limit means too big.</summary>
    private static byte[] ReadAtMost(string path, int limit)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        var buffer = new byte[stream.CanSeek ? (int)System.Math.Min(stream.Length, limit) + 1 : 4096];
        var total = 0;
        while (true)
        {
            if (total == buffer.Length)
            {
                if (buffer.Length > limit)
                {
                    break;
                }

                Array.Resize(ref buffer, (int)System.Math.Min(buffer.Length * 2L, limit + 1L));
            }

            var read = stream.Read(buffer, total, buffer.Length - total);
            if (read == 0)
            {
                break;
            }

            total += read;
        }

        return total == buffer.Length ? buffer : buffer[..total];
    }

    private static string Quote(string text) => text.Length <= MaxQuotedKeyLength ? text : text[..MaxQuotedKeyLength] + "…";

    private ReadOnlySpan<byte> Serialize()
    {
        _buffer ??= new ArrayBufferWriter<byte>(4096);
        _buffer.ResetWrittenCount();
        if (_writer is null)
        {
            _writer = new Utf8JsonWriter(_buffer, WriterOptions);
        }
        else
        {
            _writer.Reset(_buffer);
        }

        var writer = _writer;
        writer.WriteStartObject();
        foreach (var (key, entry) in _entries)
        {
            writer.WriteStartObject(key);
            switch (entry.Kind)
            {
                case EntryKind.String:
                    WriteText(writer, entry.TextSpan);
                    break;
                case EntryKind.Int:
                    writer.WriteNumber(IntTag, entry.Int);
                    break;
                default:
                    WriteFloat(writer, entry.Float);
                    break;
            }

            writer.WriteEndObject();
        }

        writer.WriteEndObject();
        writer.Flush();
        return _buffer.WrittenSpan;
    }

    // The value escaped by the writer's own encoder, so the file holds what WriteString would have written, but in the store's
    // buffers: a save on a play frame allocates nothing once they have grown to the text.
    private void WriteText(Utf8JsonWriter writer, ReadOnlySpan<char> text)
    {
        EnsureRoom(ref _textBytes, System.Text.Encoding.UTF8.GetByteCount(text));
        var length = System.Text.Encoding.UTF8.GetBytes(text, _textBytes);
        var utf8 = _textBytes.AsSpan(0, length);
        EnsureRoom(ref _quotedBytes, length + 2);
        while (true)
        {
            var status = TextEncoder.EncodeUtf8(utf8, _quotedBytes.AsSpan(1, _quotedBytes.Length - 2), out _, out var written);
            if (status == OperationStatus.Done)
            {
                _quotedBytes[0] = (byte)'"';
                _quotedBytes[written + 1] = (byte)'"';
                writer.WritePropertyName(StringTagName);
                writer.WriteRawValue(_quotedBytes.AsSpan(0, written + 2), skipInputValidation: true);
                return;
            }

            if (status != OperationStatus.DestinationTooSmall)
            {
                // Not well-formed text (the store cleans what it is given, so never seen): the writer says why.
                writer.WriteString(StringTagName, text);
                return;
            }

            EnsureRoom(ref _quotedBytes, _quotedBytes.Length * 2);
        }
    }

    private static void WriteFloat(Utf8JsonWriter writer, float value)
    {
        if (float.IsFinite(value))
        {
            writer.WriteNumber(FloatTag, value);
        }
        else if (float.IsNaN(value))
        {
            writer.WriteString(FloatTag, "NaN");
        }
        else
        {
            writer.WriteString(FloatTag, value > 0 ? "Infinity" : "-Infinity");
        }
    }

    private static bool TryParse(byte[] bytes, Dictionary<string, Entry> into, out string problem)
    {
        ReadOnlyMemory<byte> json = bytes;
        if (json.Span.StartsWith("\uFEFF"u8))
        {
            // Tolerate a hand edit in an editor that adds a byte order mark.
            json = json[3..];
        }

        try
        {
            using var document = JsonDocument.Parse(json);
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                problem = "the top level is not a JSON object";
                return false;
            }

            foreach (var member in root.EnumerateObject())
            {
                if (!TryReadEntry(member.Value, out var entry))
                {
                    problem = $"the value of key \"{Quote(member.Name)}\" is not one tagged string, integer or float";
                    return false;
                }

                into[member.Name] = entry;
            }

            problem = string.Empty;
            return true;
        }
        catch (JsonException exception)
        {
            problem = "not valid JSON: " + exception.Message;
            return false;
        }
        catch (InvalidOperationException exception)
        {
            // Text that is not valid UTF-8 or UTF-16 only shows when a string is decoded.
            problem = "invalid text: " + exception.Message;
            return false;
        }
    }

    private static bool TryReadEntry(JsonElement value, out Entry entry)
    {
        entry = default;
        if (value.ValueKind != JsonValueKind.Object)
        {
            return false;
        }

        using var members = value.EnumerateObject();
        if (!members.MoveNext())
        {
            return false;
        }

        var tagged = members.Current;
        if (members.MoveNext())
        {
            return false;
        }

        var content = tagged.Value;
        switch (tagged.Name)
        {
            case StringTag when content.ValueKind == JsonValueKind.String:
                entry = Entry.OfString(content.GetString()!);
                return true;
            case IntTag when content.ValueKind == JsonValueKind.Number && content.TryGetInt32(out var number):
                entry = Entry.OfInt(number);
                return true;
            case FloatTag when content.ValueKind == JsonValueKind.Number && content.TryGetSingle(out var single):
                entry = Entry.OfFloat(single);
                return true;
            case FloatTag when content.ValueKind == JsonValueKind.String:
                return TryReadNonFinite(content.GetString()!, out entry);
            default:
                return false;
        }
    }

    private static bool TryReadNonFinite(string text, out Entry entry)
    {
        float? value = text switch
        {
            "NaN" => float.NaN,
            "Infinity" => float.PositiveInfinity,
            "-Infinity" => float.NegativeInfinity,
            _ => null,
        };
        entry = value is { } v ? Entry.OfFloat(v) : default;
        return value.HasValue;
    }

    // A plain loop: the generic range search boxes its bounds in its unoptimised first form, which a save made once a level
    // runs in, on the frame the level ends.
    private static int FirstSurrogate(ReadOnlySpan<char> text)
    {
        for (var i = 0; i < text.Length; i++)
        {
            if (char.IsSurrogate(text[i]))
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>Replaces unpaired surrogates, which JSON cannot carry, so memory holds exactly what a reload will.</summary>
    private static string Clean(string text)
    {
        var span = text.AsSpan();
        var first = FirstSurrogate(span);
        if (first < 0)
        {
            return text;
        }

        var chars = span.ToArray();
        var changed = false;
        for (var i = first; i < chars.Length; i++)
        {
            if (char.IsHighSurrogate(chars[i]) && i + 1 < chars.Length && char.IsLowSurrogate(chars[i + 1]))
            {
                i++;
            }
            else if (char.IsSurrogate(chars[i]))
            {
                chars[i] = '\uFFFD';
                changed = true;
            }
        }

        return changed ? new string(chars) : text;
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch
        {
            // Leftover temp files are harmless; the next write replaces them.
        }
    }

    private static string FullPathOrAsGiven(string path, Log log)
    {
        try
        {
            return Path.GetFullPath(path);
        }
        catch (Exception exception)
        {
            log.Error($"Save file path \"{path}\" is not usable: {exception.Message}");
            return path;
        }
    }

    private enum EntryKind : byte
    {
        String,
        Int,
        Float,
    }

    private readonly struct Entry
    {
        private Entry(EntryKind kind, string? text, int integer, float single, char[]? chars = null)
        {
            Kind = kind;
            Text = text;
            Int = integer;
            Float = single;
            Chars = chars;
        }

        public EntryKind Kind { get; }

        /// <summary>A string value given as a string; null for one given as characters (<see cref="Chars"/>).</summary>
        public string? Text { get; }

        public int Int { get; }

        public float Float { get; }

        /// <summary>A string value given as characters: the key's reused buffer, its first <see cref="Int"/> characters.</summary>
        public char[]? Chars { get; }

        public ReadOnlySpan<char> TextSpan => Text != null ? Text.AsSpan() : Chars.AsSpan(0, Chars != null ? Int : 0);

        public static Entry OfString(string text) => new(EntryKind.String, text, 0, 0f);

        public static Entry OfChars(char[] chars, int length) => new(EntryKind.String, null, length, 0f, chars);

        public static Entry OfInt(int value) => new(EntryKind.Int, null, value, 0f);

        public static Entry OfFloat(float value) => new(EntryKind.Float, null, 0, value);

        // Bitwise for floats: 0 and -0 are different saves, and NaN must not look changed every frame.
        public bool SameAs(Entry other) => Kind == other.Kind
            && (Kind == EntryKind.String
                ? TextSpan.SequenceEqual(other.TextSpan)
                : Int == other.Int && BitConverter.SingleToInt32Bits(Float) == BitConverter.SingleToInt32Bits(other.Float));
    }
}
