using System.Text.Json;
using System.Text.Json.Serialization;
using Holdout.Engine.Core;
using Holdout.Engine.Storage;

namespace Holdout.Engine.Platform;

/// <summary>Channel importance levels as the device defines them (<see cref="High"/> is level 4).</summary>
public enum NotificationImportance
{
    None = 0,
    Min = 1,
    Low = 2,
    Default = 3,
    High = 4,
}

public sealed record NotificationChannel(string Id, string Name, string Description, NotificationImportance Importance);

/// <summary>A notification waiting for its time. <see cref="FireTimeUtc"/> is always UTC.</summary>
public sealed record ScheduledNotification(string Id, string ChannelId, string Title, string Text, DateTime FireTimeUtc, string? LargeIcon);

/// <summary>Local notifications: channels, scheduling at a time, cancelling, and the ones whose time has come.</summary>
public interface ILocalNotifications
{
    IReadOnlyList<NotificationChannel> Channels { get; }

    /// <summary>Scheduled and not yet delivered, in fire-time order.</summary>
    IReadOnlyList<ScheduledNotification> Scheduled { get; }

    /// <summary>Registers a channel, replacing one with the same id.</summary>
    void RegisterChannel(NotificationChannel channel);

    /// <summary>
    /// Schedules a notification on a registered channel; an id already scheduled is replaced.
    /// A local or unspecified <paramref name="fireTime"/> is read as local or UTC respectively.
    /// False (and a log line) for an unknown channel or an empty id.
    /// </summary>
    bool Schedule(string id, string channelId, string title, string text, DateTime fireTime, string? largeIcon = null);

    bool Cancel(string id);

    void CancelAll();

    /// <summary>
    /// The notifications due at <paramref name="nowUtc"/>, oldest first, taken off the schedule so that each is
    /// returned once (the game shows them in game).
    /// </summary>
    IReadOnlyList<ScheduledNotification> DueNotifications(DateTime nowUtc);
}

/// <summary>
/// Notifications kept in memory and, when a path is given, in a JSON file (<see cref="FileName"/> in the data
/// folder) rewritten atomically on every change. A damaged file is moved aside, logged, and the schedule starts empty.
/// </summary>
public sealed class LocalNotifications : ILocalNotifications
{
    public const string FileName = "notifications.json";

    /// <summary>A schedule is a handful of short texts; a file far larger is not the game's.</summary>
    public const long MaxFileBytes = 4L * 1024 * 1024;

    private static readonly JsonSerializerOptions JsonOptions = new()
    {
        WriteIndented = true,
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
        Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        RespectNullableAnnotations = true,
    };

    private readonly List<NotificationChannel> _channels = [];
    private readonly List<ScheduledNotification> _scheduled = [];
    private bool _writable;
    private bool _lastSaveFailed;

    public LocalNotifications(string? filePath)
    {
        FilePath = filePath is null ? null : Path.GetFullPath(filePath);
        _writable = FilePath is not null;
        if (FilePath is not null)
        {
            Load(FilePath);
            if (_writable)
            {
                AtomicFile.RemoveLeftovers(FilePath);
            }
        }
    }

    public static LocalNotifications Open(string dataFolder) => new(Path.Combine(dataFolder, FileName));

    public static LocalNotifications InMemory() => new(null);

    public string? FilePath { get; }

    public IReadOnlyList<NotificationChannel> Channels => _channels;

    public IReadOnlyList<ScheduledNotification> Scheduled => _scheduled;

    public void RegisterChannel(NotificationChannel channel)
    {
        ArgumentNullException.ThrowIfNull(channel);
        ArgumentException.ThrowIfNullOrEmpty(channel.Id);
        var i = _channels.FindIndex(c => c.Id == channel.Id);
        if (i >= 0)
        {
            if (_channels[i] == channel)
            {
                return;
            }

            _channels[i] = channel;
        }
        else
        {
            _channels.Add(channel);
        }

        Save();
    }

    public bool Schedule(string id, string channelId, string title, string text, DateTime fireTime, string? largeIcon = null)
    {
        if (string.IsNullOrEmpty(id))
        {
            Log.Warning("Notification not scheduled: it has no id.");
            return false;
        }

        if (!_channels.Exists(c => c.Id == channelId))
        {
            Log.Warning($"Notification '{id}' not scheduled: channel '{channelId}' is not registered.");
            return false;
        }

        _scheduled.RemoveAll(n => n.Id == id);
        var notification = new ScheduledNotification(id, channelId, title ?? string.Empty, text ?? string.Empty, AsUtc(fireTime), largeIcon);
        var at = _scheduled.FindIndex(n => n.FireTimeUtc > notification.FireTimeUtc);
        _scheduled.Insert(at < 0 ? _scheduled.Count : at, notification);
        Save();
        return true;
    }

    public bool Cancel(string id)
    {
        if (_scheduled.RemoveAll(n => n.Id == id) == 0)
        {
            return false;
        }

        Save();
        return true;
    }

    public void CancelAll()
    {
        if (_scheduled.Count == 0)
        {
            return;
        }

        _scheduled.Clear();
        Save();
    }

    public IReadOnlyList<ScheduledNotification> DueNotifications(DateTime nowUtc)
    {
        var now = AsUtc(nowUtc);
        var due = 0;
        while (due < _scheduled.Count && _scheduled[due].FireTimeUtc <= now)
        {
            due++;
        }

        if (due == 0)
        {
            return [];
        }

        var taken = _scheduled.GetRange(0, due);
        _scheduled.RemoveRange(0, due);
        Save();
        return taken;
    }

    private static DateTime AsUtc(DateTime t) => t.Kind switch
    {
        DateTimeKind.Utc => t,
        DateTimeKind.Local => t.ToUniversalTime(),
        _ => DateTime.SpecifyKind(t, DateTimeKind.Utc),
    };

    private void Save()
    {
        if (FilePath is null || !_writable)
        {
            return;
        }

        var file = new FileData
        {
            Channels = _channels.ConvertAll(c => new ChannelData { Id = c.Id, Name = c.Name, Description = c.Description, Importance = (int)c.Importance }),
            Scheduled = _scheduled.ConvertAll(n => new NotificationData
            {
                Id = n.Id,
                Channel = n.ChannelId,
                Title = n.Title,
                Text = n.Text,
                FireTimeUtc = n.FireTimeUtc,
                LargeIcon = n.LargeIcon,
            }),
        };
        try
        {
            AtomicFile.Write(FilePath, JsonSerializer.SerializeToUtf8Bytes(file, JsonOptions));
            _lastSaveFailed = false;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            if (!_lastSaveFailed)
            {
                Log.Error($"Could not save notifications to '{FilePath}': {SafeFile.Trim(ex.Message)}. The schedule stays in memory; saving is tried again with the next change.");
            }

            _lastSaveFailed = true;
        }
    }

    private void Load(string path)
    {
        var read = SafeFile.ReadAllBytes(path, MaxFileBytes);
        if (read.Status == FileReadStatus.Missing)
        {
            return;
        }

        if (read.Status == FileReadStatus.Refused)
        {
            // Whatever is there stays exactly as it is: no move, no write over it.
            _writable = false;
            Log.Error($"Notification file '{path}' is not read: {read.Problem}. It is left as it is; notifications stay in memory only for this run.");
            return;
        }

        if (SafeFile.Utf8Body(read.Bytes!, out var encodingProblem) is not { } body)
        {
            Damaged(path, encodingProblem!);
            return;
        }

        FileData? data;
        try
        {
            data = JsonSerializer.Deserialize<FileData>(body.Span, JsonOptions);
        }
        catch (JsonException ex)
        {
            Damaged(path, SafeFile.Trim(ex.Message));
            return;
        }

        if (data is null)
        {
            Damaged(path, "it holds null instead of an object");
            return;
        }

        foreach (var c in data.Channels)
        {
            _channels.Add(new NotificationChannel(c.Id, c.Name, c.Description, (NotificationImportance)c.Importance));
        }

        foreach (var n in data.Scheduled)
        {
            _scheduled.Add(new ScheduledNotification(n.Id, n.Channel, n.Title, n.Text, AsUtc(n.FireTimeUtc), n.LargeIcon));
        }

        _scheduled.Sort((a, b) => a.FireTimeUtc.CompareTo(b.FireTimeUtc));
    }

    private void Damaged(string path, string what)
    {
        var aside = AtomicFile.MoveAside(path, DateTime.UtcNow, out var error);
        if (aside is null)
        {
            _writable = false;
            Log.Error($"Notification file '{path}' is damaged ({what}) and could not be moved aside ({error}); notifications stay in memory only for this run.");
            return;
        }

        Log.Error($"Notification file '{path}' is damaged ({what}). It was moved to '{aside}'; no notifications are scheduled.");
    }

    private sealed class FileData
    {
        public List<ChannelData> Channels { get; set; } = [];

        public List<NotificationData> Scheduled { get; set; } = [];
    }

    private sealed class ChannelData
    {
        public required string Id { get; set; }

        public required string Name { get; set; }

        public string Description { get; set; } = string.Empty;

        public int Importance { get; set; }
    }

    private sealed class NotificationData
    {
        public required string Id { get; set; }

        public required string Channel { get; set; }

        public string Title { get; set; } = string.Empty;

        public string Text { get; set; } = string.Empty;

        public required DateTime FireTimeUtc { get; set; }

        public string? LargeIcon { get; set; }
    }
}
