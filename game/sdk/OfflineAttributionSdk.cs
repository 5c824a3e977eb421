/*
 * Answers attribution calls locally: the setup calls store their state in properties and write a
 * log line, while events and log entries are only logged. No method checks that another ran first,
 * and the listener is kept but not called from here. Parsing callback data is separate from that
 * state: it depends only on its argument and logs nothing.
 */
using System.Text.Json;
using Dunmarrow.Engine;

namespace Dunmarrow.SDK;

/// <summary>The attribution service of the desktop build: nothing leaves the machine; every call is written to the
/// log, the developer key and app id only in their masked form.</summary>
public sealed class OfflineAttributionSdk : IAttributionSdk
{
    public const string LogPrefix = "AttributionSdk (offline): ";

    public bool IsDebug { get; private set; }

    public bool IsStarted { get; private set; }

    public IConversionDataListener? Listener { get; private set; }

    public void SetIsDebug(bool isDebug)
    {
        IsDebug = isDebug;
        Log.Info(LogPrefix + "debug " + (isDebug ? "on" : "off"));
    }

    public void InitSdk(string devKey, string appId, IConversionDataListener? listener)
    {
        Listener = listener;
        // A key of 12 or more characters logs as "****" plus its last four; a shorter one shows
        // only "****".
        Log.Info(LogPrefix + "init with developer key " + SecretMask.Mask(devKey) + ", app id " + SecretMask.Mask(appId) +
                 (listener is null ? ", no conversion data listener" : ", conversion data to " + listener.GetType().Name));
    }

    public void StartSdk()
    {
        IsStarted = true;
        Log.Info(LogPrefix + "started");
    }

    public void AttributionLog(string tag, string message) => Log.Info(LogPrefix + tag + ": " + message);

    public Dictionary<string, object?> ConversionDataToDictionary(string data)
    {
        ArgumentNullException.ThrowIfNull(data);
        try
        {
            using JsonDocument document = JsonDocument.Parse(data);
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                // This is not a JsonException, so it passes the catch below unchanged.
                throw new FormatException("Attribution data is a JSON " + document.RootElement.ValueKind + ", not an object.");
            }
            var fields = new Dictionary<string, object?>(StringComparer.Ordinal);
            foreach (JsonProperty property in document.RootElement.EnumerateObject())
            {
                // A repeated name keeps its last value. Numbers become double, so integers beyond
                // 2^53 can lose digits. Nested objects and arrays stay as JSON text:
                // {"a":1,"a":2,"b":[3]} gives a = 2.0 and b = "[3]". The text outlives the
                // document, which is disposed on return.
                fields[property.Name] = property.Value.ValueKind switch
                {
                    JsonValueKind.String => property.Value.GetString(),
                    JsonValueKind.Number => property.Value.GetDouble(),
                    JsonValueKind.True => true,
                    JsonValueKind.False => false,
                    JsonValueKind.Null => null,
                    _ => property.Value.GetRawText(),
                };
            }
            return fields;
        }
        catch (JsonException error)
        {
            throw new FormatException("Attribution data is not valid JSON: " + error.Message, error);
        }
    }

    public void SendEvent(string eventName, Dictionary<string, string> eventValues)
    {
        ArgumentException.ThrowIfNullOrEmpty(eventName);
        ArgumentNullException.ThrowIfNull(eventValues);
        // Only the number of values is logged, not their names or contents.
        Log.Info(LogPrefix + "event " + eventName + " with " + eventValues.Count + " values");
    }
}
