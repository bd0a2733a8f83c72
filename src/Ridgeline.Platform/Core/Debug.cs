using System;
using System.Collections.Generic;
using System.IO;
using System.Text;

namespace Ridgeline.Platform;

public enum LogType { Log, Warning, Error, Exception }

/// <summary>One line the game wrote to its log.</summary>
public readonly record struct LogEntry(LogType Type, string Message, int Frame);

/// <summary>
/// Where log lines go: the console, an optional log file and a short in-memory ring that tests and the
/// debug overlay read. One sink per world.
/// </summary>
public sealed class LogSink : IDisposable
{
    private readonly List<LogEntry> _recent = new();
    private StreamWriter? _file;
    public int Capacity { get; set; } = 2000;
    public bool ToConsole { get; set; } = true;
    /// <summary>Plain lines (not warnings or errors) reach the console too; off, they go to the file only.</summary>
    public bool ConsoleShowsInfo { get; set; } = true;
    public IReadOnlyList<LogEntry> Recent => _recent;
    public event Action<LogEntry>? Written;

    public void OpenFile(string path)
    {
        try
        {
            var dir = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            _file?.Dispose();
            _file = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read), new UTF8Encoding(false)) { AutoFlush = true };
            // what was written before the file was opened goes in first
            foreach (var e in _recent) _file.WriteLine(Prefix(e.Type) + e.Message);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _file = null;
            Write(LogType.Warning, $"Log: cannot open log file {path}: {e.Message}", 0);
        }
    }

    public void Write(LogType type, string message, int frame) => Write(type, message, frame, quiet: false);

    /// <summary>A line for the log file and the ring only (<paramref name="quiet"/>), or for the console as well.</summary>
    public void Write(LogType type, string message, int frame, bool quiet)
    {
        var entry = new LogEntry(type, message, frame);
        if (_recent.Count >= Capacity) _recent.RemoveRange(0, Capacity / 4);
        _recent.Add(entry);
        string prefix = Prefix(type);
        if (ToConsole && !quiet && (type != LogType.Log || ConsoleShowsInfo))
        {
            if (type == LogType.Log) Console.Out.WriteLine(prefix + message);
            else Console.Error.WriteLine(prefix + message);
        }
        _file?.WriteLine(prefix + message);
        Written?.Invoke(entry);
    }

    private static string Prefix(LogType type) => type switch { LogType.Warning => "[warn] ", LogType.Error => "[error] ", LogType.Exception => "[exception] ", _ => "" };

    /// <summary>True when a line containing <paramref name="text"/> was written (tests).</summary>
    public bool Contains(string text)
    {
        foreach (var e in _recent) if (e.Message.Contains(text, StringComparison.Ordinal)) return true;
        return false;
    }

    public int Count(string text)
    {
        int n = 0;
        foreach (var e in _recent) if (e.Message.Contains(text, StringComparison.Ordinal)) n++;
        return n;
    }

    public void Clear() => _recent.Clear();

    private readonly HashSet<string> _onceKeys = new(StringComparer.Ordinal);

    /// <summary>Writes the line only the first time <paramref name="onceKey"/> is given to this log.</summary>
    public bool WriteOnce(string onceKey, LogType type, string message, int frame)
    {
        if (!_onceKeys.Add(onceKey)) return false;
        Write(type, message, frame);
        return true;
    }

    public void Dispose() { _file?.Dispose(); _file = null; }
}

/// <summary>The game's log. Lines go to the current world's sink.</summary>
public static class Debug
{
    /// <summary>Development build: extra diagnostics are written. Set from the command line or tests.</summary>
    public static bool isDebugBuild
    {
        get => World.CurrentOrNull?.IsDevelopmentBuild ?? false;
        set { var w = World.CurrentOrNull; if (w != null) w.IsDevelopmentBuild = value; }
    }

    public static void Log(object? message) => Write(LogType.Log, message);
    public static void LogWarning(object? message) => Write(LogType.Warning, message);
    public static void LogError(object? message) => Write(LogType.Error, message);
    public static void LogException(Exception e) => Write(LogType.Exception, e.ToString());

    /// <summary>A warning written only the first time <paramref name="onceKey"/> comes up in this game.</summary>
    public static void LogWarningOnce(string onceKey, string message)
    {
        var w = World.CurrentOrNull;
        if (w != null) w.Log.WriteOnce(onceKey, LogType.Warning, message, w.Time.frameCount);
        else Console.Error.WriteLine(message);
    }

    /// <summary>A line for the log file only: what the libraries under the game say.</summary>
    public static void LogQuiet(LogType type, string message)
    {
        var w = World.CurrentOrNull;
        w?.Log.Write(type, message, w.Time.frameCount, quiet: true);
    }

    private static void Write(LogType type, object? message)
    {
        string text = message?.ToString() ?? "Null";
        var w = World.CurrentOrNull;
        if (w != null) w.Log.Write(type, text, w.Time.frameCount);
        else if (type == LogType.Log) Console.Out.WriteLine(text);
        else Console.Error.WriteLine(text);
    }
}
