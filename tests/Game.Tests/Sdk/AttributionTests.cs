/*
 * Checks the attribution wrapper: the SDK calls on its first frame, what each callback passes on,
 * and that the developer key and app id are masked in the log. The Wrapper helper instantiates a
 * configured template, and RecordingAttributionSdk notes the calls in order. The test of the log
 * installs no recorder and uses the provider that SdkWorld supplies, so that it reads the messages
 * really written. Masking itself is tested separately at its length limits.
 */
using Dunmarrow.Engine;
using Dunmarrow.SDK;
using Xunit;

namespace Dunmarrow.Game.Tests.Sdk;

public sealed class AttributionTests
{
    private const string DevKey = "Qz7-dev-KEY-5a1f9c2e8b";
    private const string AppId = "id-1443309581";

    private sealed class RecordingAttributionSdk : IAttributionSdk
    {
        /// <summary>
        /// Parsing is left to the offline SDK, so malformed data takes the wrapper through its real
        /// failure path while the other calls are only noted.
        /// </summary>
        private readonly OfflineAttributionSdk _parser = new();

        public List<string> Calls { get; } = new();

        public void SetIsDebug(bool isDebug) => Calls.Add("debug " + isDebug);

        /// <summary>
        /// The listener is noted by type name, or "none" when null, which makes the effect of
        /// getConversionData visible in the recorded line.
        /// </summary>
        public void InitSdk(string devKey, string appId, IConversionDataListener? listener) =>
            Calls.Add("init " + devKey + " " + appId + " " + (listener?.GetType().Name ?? "none"));

        public void StartSdk() => Calls.Add("start");

        public void AttributionLog(string tag, string message) => Calls.Add("log " + tag);

        public Dictionary<string, object?> ConversionDataToDictionary(string data)
        {
            // Noted before the parser runs, so the attempt is on record even when the data cannot
            // be parsed.
            Calls.Add("parse");
            return _parser.ConversionDataToDictionary(data);
        }

        public void SendEvent(string eventName, Dictionary<string, string> eventValues) => Calls.Add("event " + eventName + " " + eventValues.Count);
    }

    private static AttributionSdkWrapper Wrapper(bool getConversionData, bool isDebug = false)
    {
        GameObject template = GameObject.CreateTemplate("Attribution");
        AttributionSdkWrapper wrapper = template.AddComponent<AttributionSdkWrapper>();
        // The settings go onto the template before it is instantiated, so the instance already has
        // them when its first frame passes them to the SDK.
        wrapper.devKey = DevKey;
        wrapper.appID = AppId;
        wrapper.getConversionData = getConversionData;
        wrapper.isDebug = isDebug;
        return EngineObject.Instantiate(wrapper);
    }

    [Theory]
    [InlineData(true, true, "AttributionSdkWrapper")]
    [InlineData(false, false, "none")]
    public void On_its_first_frame_the_wrapper_sets_debug_initialises_with_its_settings_and_starts(bool getConversionData, bool isDebug, string listener)
    {
        using var world = new SdkWorld();
        var sdk = new RecordingAttributionSdk();
        SdkProviders.Current.Attribution = sdk;
        Wrapper(getConversionData, isDebug);
        // Creating the wrapper must call nothing yet. The debug flag, initialisation and start
        // follow in that order on the first step.
        Assert.Empty(sdk.Calls);

        world.World.Step();

        Assert.Equal(new[] { "debug " + isDebug, "init " + DevKey + " " + AppId + " " + listener, "start" }, sdk.Calls);
    }

    /// <summary>
    /// Data that cannot be used adds a second log line under the same tag. For conversion data the
    /// integration event is still sent, with 0 values; app-open data sends none in either case.
    /// "[1, 2]" is valid JSON but not an object, so it counts as unusable.
    /// </summary>
    public static TheoryData<string, string, string[]> Callbacks => new()
    {
        { "conversion", """{"af_status":"Organic","is_first_launch":true}""", new[] { "log didReceiveConversionData", "parse", "event af_integration_success 0" } },
        { "conversion", "not json {", new[] { "log didReceiveConversionData", "parse", "log didReceiveConversionData", "event af_integration_success 0" } },
        { "conversion error", "timeout", new[] { "log didReceiveConversionDataWithError" } },
        { "app open", """{"link":"https://example.invalid/x"}""", new[] { "log onAppOpenAttribution", "parse" } },
        { "app open", "[1, 2]", new[] { "log onAppOpenAttribution", "parse", "log onAppOpenAttribution" } },
        { "app open error", "no link", new[] { "log onAppOpenAttributionFailure" } },
    };

    [Theory]
    [MemberData(nameof(Callbacks))]
    public void Callbacks_log_under_their_tag_and_conversion_data_sends_the_integration_event(string callback, string data, string[] expected)
    {
        using var world = new SdkWorld();
        var sdk = new RecordingAttributionSdk();
        SdkProviders.Current.Attribution = sdk;
        AttributionSdkWrapper wrapper = Wrapper(getConversionData: true);

        switch (callback)
        {
            case "conversion": wrapper.OnConversionDataSuccess(data); break;
            case "conversion error": wrapper.OnConversionDataFail(data); break;
            case "app open": wrapper.OnAppOpenAttribution(data); break;
            case "app open error": wrapper.OnAppOpenAttributionFailure(data); break;
        }

        // No frame was stepped, so the startup calls are absent and the list holds only what the
        // callback caused.
        Assert.Equal(expected, sdk.Calls);
    }

    [Fact]
    public void The_developer_key_and_app_id_never_reach_the_log_in_the_clear()
    {
        using var world = new SdkWorld();
        Application.IsDevelopmentBuild = true;
        AttributionSdkWrapper wrapper = Wrapper(getConversionData: true, isDebug: true);
        world.World.StepFrames(2);
        wrapper.OnConversionDataSuccess("""{"af_status":"Non-organic"}""");
        wrapper.OnAppOpenAttribution("{}");

        string everything = string.Join("\n", world.Logs.Entries.Select(entry => entry.Message));
        // Requiring the masked line first keeps the checks below from passing merely because
        // nothing was logged.
        Assert.Contains("developer key " + SecretMask.Mask(DevKey) + ", app id " + SecretMask.Mask(AppId), everything);
        Assert.DoesNotContain(DevKey, everything);
        // Even the first eight characters may not appear, so a mask that kept the beginning of the
        // key would fail here although the whole key is absent.
        Assert.DoesNotContain(DevKey[..8], everything);
        Assert.DoesNotContain(AppId, everything);
        Assert.Contains("event af_integration_success with 0 values", everything);
    }

    /// <summary>
    /// The limit is twelve characters: eleven give only asterisks, twelve also show the last four.
    /// The number of asterisks stays at four for both 12 and 22 characters, so the result does not
    /// reveal the length.
    /// </summary>
    [Theory]
    [InlineData(null, "(not set)")]
    [InlineData("", "(not set)")]
    [InlineData("short-key", "****")]
    [InlineData("12345678901", "****")]
    [InlineData("123456789012", "****9012")]
    [InlineData("Qz7-dev-KEY-5a1f9c2e8b", "****2e8b")]
    public void Masked_secrets_show_at_most_their_last_four_characters_and_short_ones_nothing(string? secret, string expected)
    {
        Assert.Equal(expected, SecretMask.Mask(secret));
    }
}
