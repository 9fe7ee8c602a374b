namespace Tintabloom.Engine.Platform;

/// <summary>The daily reminder notification; the desktop has none, so a registration is only logged.</summary>
public static class DailyReminder
{
    /// <summary>Logs the registration and returns false: no reminder will be shown.</summary>
    public static bool StartRepeatDayNotification(string action, int hour, int minute, string title, string content)
    {
        Log.Info($"daily reminder '{action}' at {hour:00}:{minute:00} is not available on the desktop");
        return false;
    }
}
