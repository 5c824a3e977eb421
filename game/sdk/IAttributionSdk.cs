namespace Dunmarrow.SDK;

/// <summary>The install-attribution service as the game uses it.</summary>
public interface IAttributionSdk
{
    void SetIsDebug(bool isDebug);

    /// <summary>Configures the service; <paramref name="listener"/> null asks for no conversion data callbacks.</summary>
    void InitSdk(string devKey, string appId, IConversionDataListener? listener);

    void StartSdk();

    /// <summary>Writes an entry to the service's own log under a fixed tag.</summary>
    void AttributionLog(string tag, string message);

    /// <summary>Parses callback data (a JSON object text) into its top-level fields. Throws
    /// <see cref="FormatException"/> when the text is not a JSON object.</summary>
    Dictionary<string, object?> ConversionDataToDictionary(string data);

    void SendEvent(string eventName, Dictionary<string, string> eventValues);
}
