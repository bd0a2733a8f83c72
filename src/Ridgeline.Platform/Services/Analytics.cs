using System;
using System.Collections.Generic;
using System.Globalization;
using System.IO;
using System.Text;
using System.Text.Json;

namespace Ridgeline.Platform;

/// <summary>
/// The analytics sender. On the desktop nothing leaves the machine: each event is one JSON line
/// {"event", "parameters", "utc"} appended to "analytics.jsonl" in the data folder. When the file
/// passes <see cref="MaxBytes"/> it becomes "analytics.jsonl.1" (replacing the older one) and a new
/// file starts, so the two never hold much more than twice that.
/// </summary>
public static class Analytics
{
    public const string FileName = "analytics.jsonl";
    public static long MaxBytes { get; set; } = 256 * 1024;

    public static string FilePath => Path.Combine(World.Current.DataDir, FileName);

    /// <summary>Records an event; a failure to write is logged once per run and play goes on.</summary>
    public static bool CustomEvent(string eventName, IReadOnlyDictionary<string, object>? parameters)
    {
        if (string.IsNullOrEmpty(eventName))
        {
            Debug.LogWarning("Analytics: an event without a name is not sent");
            return false;
        }
        string line = Line(eventName, parameters, DateTime.UtcNow);
        var log = World.Current.GetSystem<AnalyticsFile>();
        return log.Append(FilePath, line);
    }

    internal static string Line(string eventName, IReadOnlyDictionary<string, object>? parameters, DateTime utc)
    {
        var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteString("event", eventName);
            json.WriteStartObject("parameters");
            if (parameters is not null)
                foreach (var (key, value) in parameters)
                {
                    switch (value)
                    {
                        case int i: json.WriteNumber(key, i); break;
                        case long l: json.WriteNumber(key, l); break;
                        case float f: json.WriteNumber(key, f); break;
                        case double d: json.WriteNumber(key, d); break;
                        case bool b: json.WriteBoolean(key, b); break;
                        default: json.WriteString(key, Convert.ToString(value, CultureInfo.InvariantCulture)); break;
                    }
                }
            json.WriteEndObject();
            json.WriteString("utc", utc.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture));
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }
}

/// <summary>The world's analytics file: appends lines and rolls the file over at its size bound.</summary>
public sealed class AnalyticsFile : IWorldSystem
{
    private bool _failureLogged;
    public int EventsWritten { get; private set; }

    public bool Append(string path, string line)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            var info = new FileInfo(path);
            if (info.Exists && info.Length + line.Length + 1 > Analytics.MaxBytes)
                File.Move(path, path + ".1", overwrite: true);
            File.AppendAllText(path, line + "\n", new UTF8Encoding(false));
            EventsWritten++;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!_failureLogged) Debug.LogWarning($"Analytics: cannot write '{path}' ({e.Message}); events are dropped");
            _failureLogged = true;
            return false;
        }
    }
}
