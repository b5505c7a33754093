/*
 * Turns the content tree of notifications into a checked list, and that list into the config
 * object. Read reports problems on the node concerned and carries on, so one pass can report
 * several mistakes. The list it returns can therefore hold entries already reported as wrong.
 * ToConfig copies each entry as it stands and checks nothing.
 */
namespace Holdout.Content.Loading;

/// <summary>One authored notification.</summary>
public sealed record NotificationDefinition(NotificationType Type, string Header, string Body, int Delay);

/// <summary>Reads notifications.yaml: exactly one notification for each type.</summary>
public static class NotificationLoader
{
    public const string FileName = "notifications.yaml";

    /// <summary>A week: a reminder further off would outlive the player's interest.</summary>
    public const int MaxDelay = 7 * 86400;

    public static IReadOnlyList<NotificationDefinition> Read(ContentNode root)
    {
        var list = new List<NotificationDefinition>();
        if (!root.ExpectMap())
        {
            return list;
        }

        root.AllowOnly("notifications");
        var items = root.Required("notifications");
        foreach (var node in items.Items())
        {
            if (!node.ExpectMap())
            {
                continue;
            }

            node.AllowOnly("type", "header", "body", "delay");
            var type = node.Required("type").AsChoice("notification type", NotificationType.Reminder1);
            // An entry with no type at all is left out of the duplicate check. A duplicate is
            // reported but still joins the list.
            if (node.Has("type") && list.Exists(n => n.Type == type))
            {
                node["type"].Error($"a second notification of the type {ContentNode.CamelCase(type.ToString())}");
            }

            list.Add(new NotificationDefinition(type, node.String("header", ""), node.String("body", ""), node.Int("delay", 0, 0, MaxDelay)));
        }

        // Missing types are looked for only when the node really is a list; otherwise every type
        // would be reported missing on top of the real mistake.
        if (items.IsList)
        {
            foreach (var type in Enum.GetValues<NotificationType>())
            {
                if (!list.Exists(n => n.Type == type))
                {
                    items.Error($"no notification of the type {ContentNode.CamelCase(type.ToString())}");
                }
            }
        }

        return list;
    }

    public static NotificationsConfig ToConfig(IReadOnlyList<NotificationDefinition> list)
    {
        var config = new NotificationsConfig();
        foreach (var n in list)
        {
            config._notifications.Add(new Notification { Type = n.Type, Header = n.Header, Body = n.Body, Delay = n.Delay });
        }

        return config;
    }
}
