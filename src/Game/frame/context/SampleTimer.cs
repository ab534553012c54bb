using Kelvane;
using Kelvane.Utils;
using Kelvane.Zombie;
using Shelter.Engine;

/// <summary>
/// Turns the app's pause, resume and quit into signals, measuring the time away as distances to a fixed far
/// instant on the clock that ignores device time changes.
/// </summary>
public class SampleTimer : Component
{
    public const string PauseTimeDelayKey = "pauseTimeDelay";
    public const int FarEndDays = 600;

    public DateTime unbiasedTimerEndTimestamp;
    public TimeSpan unbiasedRemaining;
    public double delayTime;

    protected override void Awake()
    {
        base.Awake();
        unbiasedTimerEndTimestamp = ReadEnd();
    }

    protected override void Update()
    {
        unbiasedRemaining = unbiasedTimerEndTimestamp - KelvaneDateTime.NowTime;
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused)
        {
            OnPause();
        }
        else
        {
            OnResume();
        }
    }

    protected override void OnApplicationQuit()
    {
        KelvaneDateTime.WriteTimestamp(PauseTimeDelayKey, unbiasedTimerEndTimestamp);
        ServiceLocator.Get<SignalManager>().QuitGameSignal.Dispatch();
    }

    private void OnPause()
    {
        try
        {
            KelvaneDateTime.WriteTimestamp(PauseTimeDelayKey, unbiasedTimerEndTimestamp);
            delayTime = unbiasedRemaining.TotalSeconds;
            Debugger.Log("Last seconds " + delayTime);
            ServiceLocator.Get<SignalManager>().pauseSignal.Dispatch();
        }
        catch (Exception e)
        {
            // A failed save on pause must be visible, not swallowed.
            Debugger.LogError("Pause handling failed: " + e);
        }
    }

    private void OnResume()
    {
        try
        {
            var x = delayTime - (unbiasedTimerEndTimestamp - KelvaneDateTime.NowTime).TotalSeconds;
            Debugger.Log("Pause time " + x);
            ServiceLocator.Get<SignalManager>().resumeSingal.Dispatch(SecondsAway(x));
            unbiasedTimerEndTimestamp = ReadEnd();
        }
        catch (Exception e)
        {
            Debugger.LogError("Resume handling failed: " + e);
        }
    }

    /// <summary>Whole seconds away: truncated toward zero, never negative.</summary>
    public static int SecondsAway(double seconds)
    {
        if (!(seconds > 0))
        {
            return 0;
        }

        return seconds >= int.MaxValue ? int.MaxValue : (int)seconds;
    }

    private static DateTime ReadEnd() =>
        KelvaneDateTime.ReadTimestamp(PauseTimeDelayKey, KelvaneDateTime.NowTime.AddDays(FarEndDays));
}
