namespace Dunmarrow.SDK;

/// <summary>The four callbacks the attribution service makes with install and app-open attribution data.</summary>
public interface IConversionDataListener
{
    /// <summary>Install conversion data arrived, as a JSON object text.</summary>
    void OnConversionDataSuccess(string conversionData);

    void OnConversionDataFail(string error);

    /// <summary>App-open attribution data arrived, as a JSON object text.</summary>
    void OnAppOpenAttribution(string attributionData);

    void OnAppOpenAttributionFailure(string error);
}
