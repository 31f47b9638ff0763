namespace Kiln;

public enum eTimerState
{
    Stopped = 0,
    Paused = 1,
    Ticking = 2,
}

/// <summary>A countdown record: seconds left and the full time. Whoever owns it advances <see cref="Value"/>.</summary>
public class SavedTimer : KilnObject
{
    public eTimerState State;
    public float Value;
    public float Total;

    public void Start(float timeLeft)
    {
        State = eTimerState.Ticking;
        Value = Total = timeLeft;
    }

    public void Stop()
    {
        State = eTimerState.Stopped;
        Value = 0f;
    }

    public void Pause() => State = eTimerState.Paused;

    public void Resume() => State = eTimerState.Ticking;

    /// <summary>Changes the full time and keeps the same fraction left.</summary>
    public void SetTotal(float newTotal)
    {
        Value = Value / Total * newTotal;
        Total = newTotal;
    }

    /// <summary>Fraction left, 1 at the start; needs a non-zero total.</summary>
    public float ProgressFill => Value / Total;

    /// <summary>Fraction elapsed, 0 at the start; needs a non-zero total.</summary>
    public float ProgressNormalized => 1f - Value / Total;

    public bool IsTicking => State == eTimerState.Ticking;

    public bool IsPaused => State == eTimerState.Paused;

    public bool IsStopped => State == eTimerState.Stopped;
}
