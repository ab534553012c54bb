/*
 * Load builds one immutable record by resolving four values independently through the same chain:
 * environment variable, then settings.json entry, then the constant default. A blank value counts
 * as absent at each step, so a variable set to spaces falls through to the file. Callers may pass
 * their own environment lookup and data folder; a null argument selects the process environment
 * and the engine's folder.
 */
namespace Kelvane.Zombie;

/// <summary>
/// The analytics back ends' account ids, key and production flag: settings (environment, then settings.json in the
/// data folder), with local placeholders as defaults, since no back end stands behind them here.
/// </summary>
public sealed record AnalyticsSettings(string FacebookAppId, string TrackingId, string FlurryApiKey, bool Production)
{
    public const string FacebookAppIdSetting = "facebookAppId";
    public const string FacebookAppIdVariable = "SHELTER_FACEBOOK_APP_ID";
    public const string TrackingIdSetting = "analyticsTrackingId";
    public const string TrackingIdVariable = "SHELTER_ANALYTICS_TRACKING_ID";
    public const string FlurryApiKeySetting = "flurryApiKey";
    public const string FlurryApiKeyVariable = "SHELTER_FLURRY_API_KEY";
    public const string ProductionSetting = "analyticsProduction";
    public const string ProductionVariable = "SHELTER_ANALYTICS_PRODUCTION";

    public const string DefaultFacebookAppId = "000000000000000";
    public const string DefaultTrackingId = "UA-00000000-0";
    public const string DefaultFlurryApiKey = "LOCMN5EVQPSH0QBW2050";

    public static AnalyticsSettings Load(Func<string, string?>? environment = null, string? dataFolder = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        dataFolder ??= Shelter.Engine.Services.EngineServices.DataFolder;
        // The file is read only when the variable is blank and a folder is known. The result is
        // trimmed, so " abc " yields "abc".
        string Read(string variable, string setting, string fallback)
        {
            var value = environment(variable);
            if (string.IsNullOrWhiteSpace(value) && dataFolder != null)
            {
                value = Kelvane.HTTP.GameSettings.ReadSetting(dataFolder, setting);
            }

            return string.IsNullOrWhiteSpace(value) ? fallback : value.Trim();
        }

        // Production needs text that bool.TryParse accepts: "True" gives true, while "1" or "yes"
        // fails to parse and gives false.
        return new AnalyticsSettings(
            Read(FacebookAppIdVariable, FacebookAppIdSetting, DefaultFacebookAppId),
            Read(TrackingIdVariable, TrackingIdSetting, DefaultTrackingId),
            Read(FlurryApiKeyVariable, FlurryApiKeySetting, DefaultFlurryApiKey),
            bool.TryParse(Read(ProductionVariable, ProductionSetting, "false"), out var production) && production);
    }
}
