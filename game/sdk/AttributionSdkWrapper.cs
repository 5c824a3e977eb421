using Dunmarrow.Engine;

namespace Dunmarrow.SDK;

/// <summary>Starts the install-attribution service on its first frame and receives its conversion-data callbacks.
/// <see cref="devKey"/> and <see cref="appID"/> come from the wrapper's content; they are never logged in the clear.</summary>
public sealed class AttributionSdkWrapper : GlobalSingleton<AttributionSdkWrapper>, IConversionDataListener
{
    public const string IntegrationSuccessEvent = "af_integration_success";

    public string devKey = string.Empty;

    public string appID = string.Empty;

    public bool isDebug;

    public bool getConversionData;

    public bool IsStarted { get; private set; }

    public void OnConversionDataSuccess(string conversionData)
    {
        IAttributionSdk sdk = SdkProviders.Current.Attribution;
        sdk.AttributionLog("didReceiveConversionData", conversionData);
        ParseForLog(sdk, conversionData, "didReceiveConversionData");
        sdk.SendEvent(IntegrationSuccessEvent, new Dictionary<string, string>());
    }

    public void OnConversionDataFail(string error) =>
        SdkProviders.Current.Attribution.AttributionLog("didReceiveConversionDataWithError", error);

    public void OnAppOpenAttribution(string attributionData)
    {
        IAttributionSdk sdk = SdkProviders.Current.Attribution;
        sdk.AttributionLog("onAppOpenAttribution", attributionData);
        ParseForLog(sdk, attributionData, "onAppOpenAttribution");
    }

    public void OnAppOpenAttributionFailure(string error) =>
        SdkProviders.Current.Attribution.AttributionLog("onAppOpenAttributionFailure", error);

    protected override void OnStart()
    {
        if (!ReferenceEquals(Instance, this))
        {
            return;
        }
        IAttributionSdk sdk = SdkProviders.Current.Attribution;
        sdk.SetIsDebug(isDebug);
        sdk.InitSdk(devKey, appID, getConversionData ? this : null);
        sdk.StartSdk();
        IsStarted = true;
    }

    /// <summary>The data is parsed as the service expects and not used further. Callback data comes from outside:
    /// text that is not a JSON object is reported in the service's log instead of failing the callback.</summary>
    private static void ParseForLog(IAttributionSdk sdk, string data, string tag)
    {
        try
        {
            sdk.ConversionDataToDictionary(data);
        }
        catch (FormatException error)
        {
            sdk.AttributionLog(tag, "the data is not a JSON object and was ignored: " + error.Message);
        }
    }
}
