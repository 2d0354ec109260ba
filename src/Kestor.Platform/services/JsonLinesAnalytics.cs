using System.Text.Json;

namespace Kestor.Platform.Services;

/// <summary>Appends each event as one JSON object per line to analytics.jsonl in the data folder.</summary>
public sealed class JsonLinesAnalytics(IDataFolder folder, ILog log) : IAnalytics, IDisposable
{
    public const string FileName = "analytics.jsonl";

    private Stream? stream;
    private bool failed;

    public bool IsInitialized { get; private set; }

    /// <summary>Starts the session; the file exists from here on, even before the first event.</summary>
    public void Initialize()
    {
        IsInitialized = true;
        Append([]);
    }

    public void Send(AnalyticsEvent analyticsEvent) => Append(Encode(analyticsEvent));

    private void Append(byte[] line)
    {
        try
        {
            stream ??= folder.Create(FileName, append: true);
            stream.Write(line);
            stream.Flush();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Reported once: a failing sink must not flood the log every frame.
            if (!failed)
                log.Warning($"analytics: cannot write {Path.Combine(folder.Path, FileName)}: {e.Message}");
            failed = true;
        }
    }

    /// <summary>Closes the file; one that cannot be closed is warned about and the game still ends normally.</summary>
    public void Dispose()
    {
        try
        {
            stream?.Dispose();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"analytics: cannot close {Path.Combine(folder.Path, FileName)}: {e.Message}");
        }
        stream = null;
    }

    public static byte[] Encode(AnalyticsEvent analyticsEvent)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            switch (analyticsEvent)
            {
                case AnalyticsEvent.Progression p:
                    json.WriteString("kind", "progression");
                    json.WriteString("status", p.Status.ToString());
                    json.WriteString("name", p.Name);
                    if (p.Value is int value)
                        json.WriteNumber("value", value);
                    break;
                case AnalyticsEvent.Design d:
                    json.WriteString("kind", "design");
                    json.WriteString("name", d.Name);
                    json.WriteNumber("value", d.Value);
                    break;
                case AnalyticsEvent.Error e:
                    json.WriteString("kind", "error");
                    json.WriteString("severity", e.Severity.ToString());
                    json.WriteString("text", e.Text);
                    break;
            }
            json.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }
}
