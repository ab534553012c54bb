namespace Shelter.Engine;

/// <summary>Time of the current world. The game runs at a fixed pace: each frame is 1/60 s of real time.</summary>
public static class Time
{
    /// <summary>Scaled seconds of the current frame.</summary>
    public static float DeltaTime => GameWorld.Current.DeltaTime;

    /// <summary>Real seconds of the current frame.</summary>
    public static float UnscaledDeltaTime => GameWorld.Current.UnscaledDeltaTime;

    /// <summary>Global time scale; 0 pauses scaled time.</summary>
    public static float TimeScale
    {
        get => GameWorld.Current.TimeScale;
        set => GameWorld.Current.TimeScale = value < 0 ? 0 : value;
    }

    /// <summary>Frames stepped so far.</summary>
    public static int FrameCount => GameWorld.Current.FrameCount;

    /// <summary>Real seconds since start.</summary>
    public static float RealtimeSinceStartup => GameWorld.Current.RealtimeSinceStartup;

    /// <summary>Scaled seconds since start.</summary>
    public static float TimeSinceStart => GameWorld.Current.TimeSinceStart;

    /// <summary>The frame rate the host paces to.</summary>
    public static int TargetFrameRate
    {
        get => GameWorld.Current.TargetFrameRate;
        set => GameWorld.Current.TargetFrameRate = value;
    }
}

/// <summary>Screen size of the current world, in pixels.</summary>
public static class Screen
{
    /// <summary>Width in pixels.</summary>
    public static int Width => (int)GameWorld.Current.ScreenSize.X;

    /// <summary>Height in pixels.</summary>
    public static int Height => (int)GameWorld.Current.ScreenSize.Y;
}
