using System;
using System.Buffers;
using System.Collections.Generic;
using System.Diagnostics.CodeAnalysis;
using System.IO;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Ridgeline.Platform;

/// <summary>
/// The player's saved preferences and progress (coins, unlocked levels, stocks, settings): a typed
/// key-value store kept in one indented JSON file.
/// <para>
/// Each key holds one int, float or string. Changes stay in memory and mark the store dirty; the engine
/// calls <see cref="FlushIfDirty"/> at the end of every frame, so all the changes of one frame make one
/// write. A write never leaves a half-written <c>prefs.json</c>: the new content goes to a temporary file
/// of its own (<c>prefs.json.PID-RANDOM.tmp</c>) and is flushed to disk, the previous good file is kept as
/// <c>prefs.json.bak</c> (copied through a temporary file too), the temporary file is then renamed over
/// <c>prefs.json</c> and the folder is synced, so the rename itself survives a power cut.
/// A damaged file is kept as <c>prefs.json.damaged</c> and the backup is used instead. File errors are
/// logged (once per kind of failure) and never thrown: the values stay in memory and are written later.
/// Only regular files below <see cref="DataRanges.PrefsFileBytes"/> are read; a pipe, a device or an
/// oversized file in their place is logged and treated as unreadable.
/// </para>
/// <para>
/// One store at a time owns the folder: it holds <c>prefs.json.lock</c> open and locked while it lives.
/// A second store on the same folder (a second copy of the game) reads the values, lets the game change
/// them in memory, and never writes a file (<see cref="IsReadOnly"/>), so it cannot overwrite the
/// progress of the first.
/// </para>
/// <para>Not thread-safe: use it from the main thread only.</para>
/// </summary>
public sealed class PrefsStore : IDisposable
{
    private const int FormatVersion = 1;
    private const long RetryDelayMs = 5000;
    private const string LogPrefix = "PlayerPrefs: ";

    private static readonly JsonWriterOptions WriterOptions = new()
    {
        Indented = true,
        // Keys and texts stay readable in the file (accents, CJK) instead of \u escapes everywhere.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    private static readonly JsonDocumentOptions ReaderOptions = new()
    {
        // A player who edits the file by hand may leave a comment or a trailing comma.
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    private enum Kind : byte { Int, Float, String }

    private readonly struct Entry
    {
        public readonly Kind Kind;
        public readonly int Int;
        public readonly float Float;
        public readonly string? Text;

        private Entry(Kind kind, int i, float f, string? text)
        {
            Kind = kind;
            Int = i;
            Float = f;
            Text = text;
        }

        public static Entry OfInt(int value) => new(Kind.Int, value, 0f, null);
        public static Entry OfFloat(float value) => new(Kind.Float, 0, value, null);
        public static Entry OfString(string value) => new(Kind.String, 0, 0f, value);
    }

    private readonly Dictionary<string, Entry> _values = new(StringComparer.Ordinal);
    private readonly Action<string> _log;
    private readonly string _folder;
    private readonly string _tmpPath;
    private readonly string _bakPath;
    private readonly string _bakTmpPath;
    private readonly string _damagedPath;
    private readonly string _lockPath;
    private FileStream? _lock;
    // temporary files left by interrupted saves of earlier runs; removed after the next good write
    private readonly List<string> _leftovers = new();
    private readonly List<string> _sortedKeys = new();
    private readonly ArrayBufferWriter<byte> _buffer = new(4096);
    private readonly HashSet<string> _failureKindsLogged = new(StringComparer.Ordinal);
    private Utf8JsonWriter? _writer;
    private bool _dirty;
    // prefs.json on disk is a complete file (loaded fine or written by us), so it may become the backup.
    private bool _mainIsGood;
    private bool _failing;
    private long _retryAtMs;
    private int _writeCount;

    /// <summary>Opens the store on <paramref name="filePath"/> and loads it (or a backup) right away.</summary>
    public PrefsStore(string filePath, Action<string> log)
    {
        ArgumentException.ThrowIfNullOrEmpty(filePath);
        ArgumentNullException.ThrowIfNull(log);
        _log = log;
        FilePath = Path.GetFullPath(filePath);
        _folder = Path.GetDirectoryName(FilePath) ?? Path.GetPathRoot(FilePath) ?? ".";
        // names of this store's own, so two copies of the game never write the same temporary file
        string unique = $"{Environment.ProcessId}-{Guid.NewGuid().ToString("N")[..8]}";
        _tmpPath = $"{FilePath}.{unique}.tmp";
        _bakPath = FilePath + ".bak";
        _bakTmpPath = $"{FilePath}.bak.{unique}.tmp";
        _damagedPath = FilePath + ".damaged";
        _lockPath = FilePath + ".lock";
        IsReadOnly = !TakeLock();
        Load();
        if (IsReadOnly)
            _log($"{LogPrefix}another copy of the game is using {_folder}; this one plays without saving, so the other's progress stays as it is");
    }

    /// <summary>
    /// True when another store (another copy of the game) owns the folder: values change in memory only
    /// and nothing is ever written.
    /// </summary>
    public bool IsReadOnly { get; }

    /// <summary>This store's own temporary file name (tests put a full-disk device there).</summary>
    internal string TempPath => _tmpPath;

    /// <summary>Lets go of the folder (the values stay readable). Unsaved changes are not written here.</summary>
    public void Dispose()
    {
        _lock?.Dispose();
        _lock = null;
    }

    /// <summary>Absolute path of the preference file.</summary>
    public string FilePath { get; }

    /// <summary>True while some change has not reached the disk yet.</summary>
    public bool IsDirty => _dirty;

    /// <summary>How many times the file was written successfully since the store was opened.</summary>
    public int WriteCount => _writeCount;

    public int GetInt(string? key, int defaultValue = 0)
    {
        if (!CheckKey(key, nameof(GetInt))) return defaultValue;
        return _values.TryGetValue(key, out Entry e) && e.Kind == Kind.Int ? e.Int : defaultValue;
    }

    public float GetFloat(string? key, float defaultValue = 0f)
    {
        if (!CheckKey(key, nameof(GetFloat))) return defaultValue;
        return _values.TryGetValue(key, out Entry e) && e.Kind == Kind.Float ? e.Float : defaultValue;
    }

    public string GetString(string? key, string defaultValue = "")
    {
        if (!CheckKey(key, nameof(GetString))) return defaultValue;
        return _values.TryGetValue(key, out Entry e) && e.Kind == Kind.String ? e.Text! : defaultValue;
    }

    public void SetInt(string? key, int value)
    {
        if (!CheckKeyForWrite(key, nameof(SetInt))) return;
        if (_values.TryGetValue(key, out Entry e) && e.Kind == Kind.Int && e.Int == value) return;
        _values[key] = Entry.OfInt(value);
        _dirty = true;
    }

    public void SetFloat(string? key, float value)
    {
        if (!CheckKeyForWrite(key, nameof(SetFloat))) return;
        if (_values.TryGetValue(key, out Entry e) && e.Kind == Kind.Float && SameFloat(e.Float, value)) return;
        _values[key] = Entry.OfFloat(value);
        _dirty = true;
    }

    public void SetString(string? key, string? value)
    {
        if (!CheckKeyForWrite(key, nameof(SetString))) return;
        if (value is null)
        {
            _log($"{LogPrefix}SetString(\"{Shorten(key)}\") got a null value; ignored");
            return;
        }
        if (!IsWellFormed(value))
        {
            _log($"{LogPrefix}SetString(\"{Shorten(key)}\") got text with a broken surrogate pair; ignored");
            return;
        }
        if (_values.TryGetValue(key, out Entry e) && e.Kind == Kind.String && string.Equals(e.Text, value, StringComparison.Ordinal)) return;
        _values[key] = Entry.OfString(value);
        _dirty = true;
    }

    public bool HasKey(string? key)
    {
        if (!CheckKey(key, nameof(HasKey))) return false;
        return _values.ContainsKey(key);
    }

    public void DeleteKey(string? key)
    {
        if (!CheckKey(key, nameof(DeleteKey))) return;
        if (_values.Remove(key)) _dirty = true;
    }

    public void DeleteAll()
    {
        if (_values.Count == 0) return;
        _values.Clear();
        _dirty = true;
    }

    /// <summary>
    /// Writes the file now if anything changed since the last write; with <paramref name="force"/>
    /// it writes even when nothing changed. Never throws: a failure is logged and the store stays dirty.
    /// </summary>
    public void Save(bool force = false)
    {
        if (IsReadOnly) return;
        if (!_dirty && !force) return;
        Write();
    }

    /// <summary>
    /// End-of-frame hook: one write for all the changes made since the last one. After a failed write it
    /// waits a few seconds before trying again, so a full disk does not cost a write attempt every frame.
    /// </summary>
    public void FlushIfDirty()
    {
        if (!_dirty || IsReadOnly) return;
        if (_failing && Environment.TickCount64 < _retryAtMs) return;
        Write();
    }

    // ---------------------------------------------------------------- writing

    private void Write()
    {
        try
        {
            ReadOnlyMemory<byte> bytes = Serialize();
            Directory.CreateDirectory(_folder);
            WriteToDisk(_tmpPath, bytes.Span);
            if (_mainIsGood && File.Exists(FilePath))
            {
                CopyToDisk(FilePath, _bakTmpPath);
                File.Move(_bakTmpPath, _bakPath, overwrite: true);
            }
            // The commit point: rename is atomic, so prefs.json is always either the old or the new file.
            File.Move(_tmpPath, FilePath, overwrite: true);
            SafeFile.SyncFolder(_folder);
        }
        catch (Exception ex)
        {
            ReportWriteFailure(ex);
            // Frees the space a half-written file takes on a full disk; prefs.json itself is untouched.
            TryDelete(_tmpPath);
            TryDelete(_bakTmpPath);
            return;
        }

        _dirty = false;
        _mainIsGood = true;
        _writeCount++;
        if (_leftovers.Count > 0)
        {
            foreach (string leftover in _leftovers) TryDelete(leftover);
            _leftovers.Clear();
        }
        if (_failing)
        {
            _failing = false;
            _failureKindsLogged.Clear();
            _log($"{LogPrefix}saving to {FilePath} works again");
        }
    }

    private ReadOnlyMemory<byte> Serialize()
    {
        _buffer.ResetWrittenCount();
        if (_writer is null)
        {
            _writer = new Utf8JsonWriter(_buffer, WriterOptions);
        }
        else
        {
            _writer.Reset(_buffer);
        }

        // Sorted keys keep the file stable between writes and easy to read.
        _sortedKeys.Clear();
        foreach (string key in _values.Keys) _sortedKeys.Add(key);
        _sortedKeys.Sort(StringComparer.Ordinal);

        Utf8JsonWriter w = _writer;
        w.WriteStartObject();
        w.WriteNumber("format", FormatVersion);
        w.WriteStartObject("values");
        for (int i = 0; i < _sortedKeys.Count; i++)
        {
            string key = _sortedKeys[i];
            Entry e = _values[key];
            w.WriteStartObject(key);
            switch (e.Kind)
            {
                case Kind.Int:
                    w.WriteNumber("int", e.Int);
                    break;
                case Kind.Float:
                    if (float.IsFinite(e.Float))
                    {
                        // Shortest text that reads back to the same bits.
                        w.WriteNumber("float", e.Float);
                    }
                    else
                    {
                        w.WriteString("float", float.IsNaN(e.Float) ? "NaN" : e.Float > 0f ? "Infinity" : "-Infinity");
                    }
                    break;
                default:
                    w.WriteString("string", e.Text);
                    break;
            }
            w.WriteEndObject();
        }
        w.WriteEndObject();
        w.WriteEndObject();
        w.Flush();
        _buffer.GetSpan(1)[0] = (byte)'\n';
        _buffer.Advance(1);
        _sortedKeys.Clear();
        return _buffer.WrittenMemory;
    }

    private static void WriteToDisk(string path, ReadOnlySpan<byte> bytes)
    {
        using var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 0);
        stream.Write(bytes);
        stream.Flush(flushToDisk: true);
    }

    private static void CopyToDisk(string from, string to)
    {
        using var source = new FileStream(from, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 0);
        using var target = new FileStream(to, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 0);
        source.CopyTo(target);
        target.Flush(flushToDisk: true);
    }

    private void ReportWriteFailure(Exception ex)
    {
        _failing = true;
        _retryAtMs = Environment.TickCount64 + RetryDelayMs;
        (string kind, string what) = ClassifyWriteFailure(ex);
        if (!_failureKindsLogged.Add(kind)) return;
        _log($"{LogPrefix}cannot save preferences to {FilePath}: {what} ({ex.Message}); the values stay in memory and saving will be retried");
    }

    private static (string Kind, string What) ClassifyWriteFailure(Exception ex)
    {
        switch (ex)
        {
            case IOException when IsDiskFull(ex.HResult):
                return ("disk-full", "the disk is full");
            case IOException when ex.HResult == 30: // EROFS
                return ("read-only", "the file system is read-only");
            case UnauthorizedAccessException:
                return ("access", "no permission to write there (read-only file or folder)");
            case DirectoryNotFoundException:
                return ("folder", "the folder cannot be created or used");
            case PathTooLongException:
                return ("path", "the path is too long");
            case IOException:
                return ("io", "a file error");
            default:
                return ("other:" + ex.GetType().Name, "an unexpected error");
        }
    }

    private static bool IsDiskFull(int hresult)
    {
        // ENOSPC on Unix; ERROR_HANDLE_DISK_FULL and ERROR_DISK_FULL on Windows.
        return hresult == 28 || hresult == unchecked((int)0x80070027) || hresult == unchecked((int)0x80070070);
    }

    // ---------------------------------------------------------------- loading

    private void Load()
    {
        string mainName = Path.GetFileName(FilePath);
        FindLeftovers();
        if (File.Exists(FilePath))
        {
            string? reason = ReadFile(FilePath, _values, out bool unreadable);
            if (reason is null)
            {
                _mainIsGood = true;
                return;
            }

            _values.Clear();
            string kept = unreadable || IsReadOnly ? "" : KeepDamagedCopy();
            string problem = unreadable ? "cannot be read" : "is damaged";
            string? bakReason = File.Exists(_bakPath) ? ReadFile(_bakPath, _values, out _) : "missing";
            if (bakReason is null)
            {
                _log($"{LogPrefix}{mainName} {problem} ({reason}); restored {_values.Count} values from {Path.GetFileName(_bakPath)}{kept}");
            }
            else
            {
                _values.Clear();
                string detail = bakReason == "missing" ? "" : $" ({Path.GetFileName(_bakPath)}: {bakReason})";
                _log($"{LogPrefix}{mainName} {problem} ({reason}); no usable backup{detail}, starting with empty preferences{kept}");
            }
            // The next write replaces the bad file; the backup is not touched until then.
            _dirty = true;
            return;
        }

        string? tmpPath = NewestLeftoverTmp(out int tmpCount);
        bool bakExists = File.Exists(_bakPath);
        if (tmpPath is null && !bakExists) return;

        // prefs.json is gone after a crash. A complete tmp file is the newest state (it is written only
        // after the last good prefs.json), then the backup.
        string? tmpReason = null;
        if (tmpPath is not null)
        {
            tmpReason = ReadFile(tmpPath, _values, out _);
            if (tmpReason is null)
            {
                string note = "";
                if (IsReadOnly)
                {
                    note = "; left in place for the copy of the game that owns the folder";
                }
                else
                {
                    try
                    {
                        File.Move(tmpPath, FilePath, overwrite: false);
                        SafeFile.SyncFolder(_folder);
                        _leftovers.Remove(tmpPath);
                        _mainIsGood = true;
                    }
                    catch (Exception ex) when (ex is IOException || ex is UnauthorizedAccessException)
                    {
                        note = $"; could not put it back as {mainName} yet ({ex.Message})";
                        _dirty = true;
                    }
                }
                _log($"{LogPrefix}{mainName} is missing; restored {_values.Count} values from {Path.GetFileName(tmpPath)} (left by an interrupted save){note}");
                return;
            }
            _values.Clear();
        }

        string tmpNote = tmpPath is null ? "" : $" ({Path.GetFileName(tmpPath)}: {tmpReason}{(tmpCount > 1 ? $"; {tmpCount - 1} older ones not tried" : "")})";
        string? bakFailure = null;
        if (bakExists)
        {
            bakFailure = ReadFile(_bakPath, _values, out _);
            if (bakFailure is null)
            {
                _log($"{LogPrefix}{mainName} is missing; restored {_values.Count} values from {Path.GetFileName(_bakPath)}{tmpNote}");
                _dirty = true;
                return;
            }
            _values.Clear();
        }

        string bakNote = bakExists ? $" ({Path.GetFileName(_bakPath)}: {bakFailure})" : "";
        _log($"{LogPrefix}{mainName} is missing and no leftover file is usable{tmpNote}{bakNote}; starting with empty preferences");
        _dirty = true;
    }

    /// <summary>The temporary files earlier saves left in the folder ("prefs.json.tmp" of old, "prefs.json.*.tmp" now).</summary>
    private void FindLeftovers()
    {
        string mainName = Path.GetFileName(FilePath);
        try
        {
            if (!Directory.Exists(_folder)) return;
            foreach (string path in Directory.EnumerateFiles(_folder, mainName + ".*tmp"))
            {
                string name = Path.GetFileName(path);
                if (name.EndsWith(".tmp", StringComparison.Ordinal) && !string.Equals(path, _tmpPath, StringComparison.Ordinal)) _leftovers.Add(path);
            }
        }
        catch (Exception ex) when (ex is IOException || ex is UnauthorizedAccessException)
        {
            // nothing to clean up then
        }
    }

    /// <summary>The newest leftover of an interrupted save of prefs.json itself (not of its backup).</summary>
    private string? NewestLeftoverTmp(out int count)
    {
        string bakPrefix = Path.GetFileName(_bakPath) + ".";
        string? newest = null;
        DateTime newestTime = DateTime.MinValue;
        count = 0;
        foreach (string path in _leftovers)
        {
            if (Path.GetFileName(path).StartsWith(bakPrefix, StringComparison.Ordinal)) continue;
            count++;
            DateTime time;
            try { time = File.GetLastWriteTimeUtc(path); }
            catch (Exception ex) when (ex is IOException || ex is UnauthorizedAccessException) { continue; }
            if (newest is null || time > newestTime)
            {
                newest = path;
                newestTime = time;
            }
        }
        return newest;
    }

    /// <summary>Takes the folder's lock file; false when another store holds it.</summary>
    private bool TakeLock()
    {
        try
        {
            Directory.CreateDirectory(_folder);
            _lock = new FileStream(_lockPath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, bufferSize: 1);
            return true;
        }
        catch (IOException ex) when (IsHeldElsewhere(ex))
        {
            return false;
        }
        catch (Exception ex) when (ex is IOException || ex is UnauthorizedAccessException)
        {
            // A folder that cannot be written (read-only media): no lock, and every write reports why it fails.
            return true;
        }
    }

    private static bool IsHeldElsewhere(IOException ex)
    {
        // ERROR_SHARING_VIOLATION / ERROR_LOCK_VIOLATION; on Unix the lock is taken with flock and a
        // held lock comes back as the same sharing violation
        return ex.HResult == unchecked((int)0x80070020) || ex.HResult == unchecked((int)0x80070021) || ex.HResult == 11;
    }

    private string KeepDamagedCopy()
    {
        try
        {
            File.Copy(FilePath, _damagedPath, overwrite: true);
            return $"; the damaged file is kept as {Path.GetFileName(_damagedPath)}";
        }
        catch (Exception ex) when (ex is IOException || ex is UnauthorizedAccessException)
        {
            return $"; could not keep a copy as {Path.GetFileName(_damagedPath)} ({ex.Message})";
        }
    }

    /// <summary>Reads one preference file into <paramref name="into"/>; returns why it is unusable, or null.</summary>
    private static string? ReadFile(string path, Dictionary<string, Entry> into, out bool unreadable)
    {
        unreadable = false;
        byte[]? bytes = SafeFile.ReadBytes(path, DataRanges.PrefsFileBytes, out string? problem);
        if (bytes is null)
        {
            unreadable = true;
            return problem;
        }
        return Parse(bytes, into);
    }

    private static string? Parse(byte[] bytes, Dictionary<string, Entry> into)
    {
        ReadOnlyMemory<byte> data = bytes;
        if (data.Span.StartsWith("\uFEFF"u8)) data = data.Slice(3);
        if (IsBlank(data.Span)) return "the file is empty";

        try
        {
            using JsonDocument doc = JsonDocument.Parse(data, ReaderOptions);
            JsonElement root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return "the top level is not an object";
            if (!root.TryGetProperty("format", out JsonElement format) || format.ValueKind != JsonValueKind.Number)
            {
                return "no \"format\" number";
            }
            if (!format.TryGetInt32(out int version) || version != FormatVersion)
            {
                return $"unsupported format {Shorten(format.GetRawText())}";
            }
            if (!root.TryGetProperty("values", out JsonElement values) || values.ValueKind != JsonValueKind.Object)
            {
                return "no \"values\" object";
            }
            foreach (JsonProperty property in values.EnumerateObject())
            {
                string key = property.Name;
                if (!TryReadEntry(property.Value, out Entry entry))
                {
                    return $"entry \"{Shorten(key)}\" is not an int, float or string";
                }
                into[key] = entry;
            }
            return null;
        }
        catch (JsonException ex)
        {
            return ex.LineNumber is long line
                ? $"invalid JSON at line {line + 1}, byte {ex.BytePositionInLine.GetValueOrDefault() + 1}"
                : "invalid JSON";
        }
        catch (InvalidOperationException)
        {
            // Broken UTF-8 or a lone surrogate escape inside a key or text.
            return "invalid text encoding";
        }
    }

    private static bool TryReadEntry(JsonElement value, out Entry entry)
    {
        entry = default;
        if (value.ValueKind != JsonValueKind.Object) return false;
        JsonElement.ObjectEnumerator fields = value.EnumerateObject();
        if (!fields.MoveNext()) return false;
        JsonProperty field = fields.Current;
        if (fields.MoveNext()) return false;
        JsonElement v = field.Value;

        if (field.NameEquals("int"))
        {
            if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out int i)) return false;
            entry = Entry.OfInt(i);
            return true;
        }
        if (field.NameEquals("float"))
        {
            if (v.ValueKind == JsonValueKind.Number)
            {
                if (!v.TryGetSingle(out float f)) return false;
                entry = Entry.OfFloat(f);
                return true;
            }
            if (v.ValueKind != JsonValueKind.String) return false;
            if (v.ValueEquals("NaN")) entry = Entry.OfFloat(float.NaN);
            else if (v.ValueEquals("Infinity")) entry = Entry.OfFloat(float.PositiveInfinity);
            else if (v.ValueEquals("-Infinity")) entry = Entry.OfFloat(float.NegativeInfinity);
            else return false;
            return true;
        }
        if (field.NameEquals("string"))
        {
            if (v.ValueKind != JsonValueKind.String) return false;
            entry = Entry.OfString(v.GetString()!);
            return true;
        }
        return false;
    }

    // ---------------------------------------------------------------- helpers

    private bool CheckKey([NotNullWhen(true)] string? key, string method)
    {
        if (key is not null) return true;
        _log($"{LogPrefix}{method} called with a null key; ignored");
        return false;
    }

    private bool CheckKeyForWrite([NotNullWhen(true)] string? key, string method)
    {
        if (!CheckKey(key, method)) return false;
        if (IsWellFormed(key)) return true;
        // Such a key could not be written to the file and read back as the same key.
        _log($"{LogPrefix}{method} got a key with a broken surrogate pair (\"{Shorten(key)}\"); ignored");
        return false;
    }

    private static bool SameFloat(float a, float b)
    {
        // Bitwise, so 0 and -0 differ; every NaN is stored as the same NaN.
        return BitConverter.SingleToInt32Bits(a) == BitConverter.SingleToInt32Bits(b) || (float.IsNaN(a) && float.IsNaN(b));
    }

    private static bool IsWellFormed(string s)
    {
        for (int i = 0; i < s.Length; i++)
        {
            char c = s[i];
            if (char.IsHighSurrogate(c))
            {
                if (i + 1 >= s.Length || !char.IsLowSurrogate(s[i + 1])) return false;
                i++;
            }
            else if (char.IsLowSurrogate(c))
            {
                return false;
            }
        }
        return true;
    }

    private static bool IsBlank(ReadOnlySpan<byte> data)
    {
        foreach (byte b in data)
        {
            if (b != (byte)' ' && b != (byte)'\t' && b != (byte)'\r' && b != (byte)'\n') return false;
        }
        return true;
    }

    private static string Shorten(string text)
    {
        const int Max = 40;
        if (text.Length <= Max) return text;
        int cut = Max;
        if (char.IsHighSurrogate(text[cut - 1])) cut--;
        return string.Concat(text.AsSpan(0, cut), "...");
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception ex) when (ex is IOException || ex is UnauthorizedAccessException)
        {
            // Only a leftover; the next write replaces it anyway.
        }
    }
}
