using System.Collections;
using System.Globalization;
using Kelvane.Zombie.Model;
using Shelter.Engine;

namespace Kelvane.Zombie;

/// <summary>Whether the local video network has a video to give.</summary>
public enum LocalVideoAvailability
{
    /// <summary>Every load brings a video after the fetch delay.</summary>
    Available,

    /// <summary>Every load ends with "no fill" after the fetch delay.</summary>
    Unavailable,

    /// <summary>Every load fails with an error after the fetch delay.</summary>
    Failing,
}

/// <summary>Settings of the local video: settings.json keys and environment variables (the variable wins).</summary>
public sealed class LocalVideoSettings
{
    public const string AvailabilitySetting = "localVideo";
    public const string AvailabilityVariable = "SHELTER_LOCAL_VIDEO";
    public const string FetchSecondsSetting = "localVideoFetchSeconds";
    public const string FetchSecondsVariable = "SHELTER_LOCAL_VIDEO_FETCH_SECONDS";
    public const float DefaultFetchSeconds = 2f;

    public LocalVideoAvailability Availability { get; init; } = LocalVideoAvailability.Available;

    public float FetchSeconds { get; init; } = DefaultFetchSeconds;

    public static LocalVideoSettings FromSettings(string? dataFolder, Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        string? Pick(string variable, string setting)
        {
            var value = environment(variable);
            if (string.IsNullOrWhiteSpace(value) && dataFolder != null)
            {
                value = Kelvane.HTTP.GameSettings.ReadSetting(dataFolder, setting);
            }

            return string.IsNullOrWhiteSpace(value) ? null : value.Trim();
        }

        var availability = LocalVideoAvailability.Available;
        var text = Pick(AvailabilityVariable, AvailabilitySetting);
        if (text != null && !(Enum.TryParse(text, ignoreCase: true, out availability) && char.IsLetter(text[0])))
        {
            Debugger.LogWarning($"Setting {AvailabilitySetting} \"{text}\" is not available, unavailable or failing; the local video is available.");
            availability = LocalVideoAvailability.Available;
        }

        var fetch = DefaultFetchSeconds;
        var seconds = Pick(FetchSecondsVariable, FetchSecondsSetting);
        if (seconds != null && !(float.TryParse(seconds, NumberStyles.Float, CultureInfo.InvariantCulture, out fetch) &&
            fetch >= 0f && float.IsFinite(fetch)))
        {
            Debugger.LogWarning($"Setting {FetchSecondsSetting} \"{seconds}\" is not a number of seconds; {DefaultFetchSeconds} s is used.");
            fetch = DefaultFetchSeconds;
        }

        return new LocalVideoSettings { Availability = availability, FetchSeconds = fetch };
    }
}

/// <summary>An ad request; the local network needs no targeting, mediation extras or consent.</summary>
public sealed class AdRequest
{
}

/// <summary>
/// The desktop's rewarded-video network: a load answers after the fetch delay as the settings say, a show covers the
/// window with <see cref="LocalVideoOverlay"/>, which counts down and can be closed early. Rewarded comes only at the
/// end of the countdown; closed comes after every show. Times are game seconds.
/// </summary>
public sealed class LocalRewardedVideo
{
    public const float PlaySeconds = 5f;
    public const string NoFillMessage = "No fill";
    public const string FailureMessage = "Internal error (the local video is set to fail)";

    private static LocalRewardedVideo? _instance;

    private bool _loading;
    private bool _loaded;
    private RoutineHandle _play;

    static LocalRewardedVideo() => GameStatics.Register(() => _instance = null);

    public LocalRewardedVideo(LocalVideoSettings settings)
    {
        Availability = settings.Availability;
        FetchSeconds = settings.FetchSeconds;
    }

    /// <summary>The shared video object, made from the settings of the data folder on first use.</summary>
    public static LocalRewardedVideo Instance =>
        _instance ??= new LocalRewardedVideo(LocalVideoSettings.FromSettings(SaveOptions.Current.DataFolder));

    public LocalVideoAvailability Availability { get; set; }

    public float FetchSeconds { get; set; }

    public event Action? OnAdLoaded;

    public event Action<string>? OnAdFailedToLoad;

    public event Action? OnAdOpening;

    public event Action? OnAdStarted;

    public event Action? OnAdRewarded;

    public event Action? OnAdClosed;

    /// <summary>Declared for the adapter; the local video never leaves the game.</summary>
    public event Action? OnAdLeavingApplication;

    public bool IsLoading => _loading;

    public bool IsPlaying { get; private set; }

    /// <summary>Seconds of the current video still to watch.</summary>
    public float Remaining { get; private set; }

    public int Loads { get; private set; }

    public bool IsLoaded() => _loaded;

    public void LoadAd(AdRequest request, string adUnitId)
    {
        ArgumentNullException.ThrowIfNull(request);
        if (_loading || _loaded)
        {
            return;
        }

        _loading = true;
        Loads++;
        Routines.Shared.StartRoutine(Fetch());
    }

    public void Show()
    {
        if (!_loaded || IsPlaying)
        {
            return;
        }

        _loaded = false;
        IsPlaying = true;
        Remaining = PlaySeconds;
        OnAdOpening?.Invoke();
        LocalVideoOverlay.Open(this);
        OnAdStarted?.Invoke();
        _play = Routines.Shared.StartRoutine(Play());
    }

    /// <summary>The player closes the video before its end: no reward.</summary>
    public void Close()
    {
        if (!IsPlaying)
        {
            return;
        }

        Routines.Stop(_play);
        End();
    }

    private IEnumerator Fetch()
    {
        yield return new WaitForSeconds(FetchSeconds);
        _loading = false;
        switch (Availability)
        {
            case LocalVideoAvailability.Available:
                _loaded = true;
                OnAdLoaded?.Invoke();
                break;
            case LocalVideoAvailability.Unavailable:
                OnAdFailedToLoad?.Invoke(NoFillMessage);
                break;
            default:
                OnAdFailedToLoad?.Invoke(FailureMessage);
                break;
        }
    }

    private IEnumerator Play()
    {
        while (Remaining > 0f)
        {
            yield return null;
            Remaining = MathF.Max(0f, Remaining - Time.DeltaTime);
        }

        OnAdRewarded?.Invoke();
        End();
    }

    private void End()
    {
        IsPlaying = false;
        Remaining = 0f;
        LocalVideoOverlay.CloseAll();
        OnAdClosed?.Invoke();
    }

    internal void RaiseLeavingApplication() => OnAdLeavingApplication?.Invoke();
}
