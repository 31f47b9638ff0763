using System.Globalization;
using Engine;

namespace Glimmerun;

/// <summary>
/// The notification controller the phone build calls with its twelve arguments. On the desktop a notification is a
/// small toast shown in-process after its delay (and logged); cancelling drops it before it shows.
/// </summary>
public static class LocalNotifications
{
    sealed class Pending
    {
        public int Id;
        public ServiceRoutine? Timer;
    }

    static readonly List<Pending> pending = new();

    static LocalNotifications() => EngineRuntime.Resetting += () => pending.Clear();

    public static int PendingCount => pending.Count;

    public static void SetNotification(int id, long delayMs, string title, string message, string ticker,
        int sound, int vibrate, int lights, string bigIcon, string smallIcon, int colour, string activity)
    {
        CancelNotification(id);
        var entry = new Pending { Id = id };
        entry.Timer = ServiceScheduler.After(Math.Max(0, delayMs) / 1000f, () =>
        {
            pending.Remove(entry);
            Log.Info("[Notification] " + id.ToString(CultureInfo.InvariantCulture) + " " + title + ": " + message);
            Toasts.Show(title, message);
        });
        pending.Add(entry);
    }

    public static void CancelNotification(int id)
    {
        for (int i = pending.Count - 1; i >= 0; i--)
        {
            if (pending[i].Id != id) continue;
            pending[i].Timer?.Stop();
            pending.RemoveAt(i);
        }
    }

    public static void CancelAllNotifications()
    {
        foreach (var p in pending) p.Timer?.Stop();
        pending.Clear();
    }
}
