using Tintabloom.Engine;
using Tintabloom.Engine.Core;
using Tintabloom.Engine.Platform;
using Tintabloom.Engine.Prefs;

namespace Tintabloom.Media;

/// <summary>
/// The desktop's device services for the whole run: keeps the install's "notification_id", registers the daily
/// reminder once and shows it through the desktop's notification service while the game runs at that hour.
/// A second copy removes itself and registers nothing.
/// </summary>
public sealed class NativeServices : HostService
{
    /// <summary>The preference key of the install's notification id.</summary>
    public const string NOTIFICATION_ID = "notification_id";

    /// <summary>Seconds between looks at the clock.</summary>
    public const float CHECK_SECONDS = 20f;

    /// <summary>The single instance.</summary>
    public static NativeServices? instance;

    /// <summary>The reminder's action name, time of day, title and text.</summary>
    public string actionDayNotify = "tintabloom.daily_reminder";
    public int hour = 19, minute = 0;
    public string notifyTitle = "Time to color!";
    public string notifyContent = "A new daily picture is waiting for you in Tintabloom.";

    /// <summary>Says whether reminders can be shown here, once the notification service was looked for.</summary>
    public Task<bool>? reminderAvailable;

    private float sinceCheck = CHECK_SECONDS;

    /// <summary>True when this copy found another instance at start and removed itself.</summary>
    public bool isDuplicate { get; private set; }

    /// <inheritdoc/>
    protected override void Start()
    {
        if (instance != null && instance != this && !instance.IsDestroyed)
        {
            isDuplicate = true;
            Destroy();
            return;
        }
        instance = this;
        if (string.IsNullOrEmpty(PlayerPrefs.GetString(NOTIFICATION_ID))) PlayerPrefs.SetString(NOTIFICATION_ID, Guid.NewGuid().ToString());
        try
        {
            reminderAvailable = DailyReminder.StartRepeatDayNotification(actionDayNotify, hour, minute, notifyTitle, notifyContent);
        }
        catch (ArgumentOutOfRangeException e)
        {
            Log.Error("daily reminder not registered", e);
        }
    }

    /// <inheritdoc/>
    protected override void Update()
    {
        sinceCheck += Host.Time.UnscaledDeltaTime;
        if (sinceCheck < CHECK_SECONDS) return;
        sinceCheck = 0;
        DailyReminder.Tick();
    }

    /// <inheritdoc/>
    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }
}
