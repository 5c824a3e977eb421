using Dunmarrow.Engine;

namespace Dunmarrow.SDK;

/// <summary>Creates the publisher's SDK kit once per run, after the first scene has loaded, from the template at
/// <see cref="PublisherTemplatePath"/>.</summary>
public static class SdkStartup
{
    public const string PublisherTemplatePath = "Sdk/PublisherSdkWrapper";

    [AfterFirstScene]
    public static void CreatePublisherSdk()
    {
        if (PublisherSdkWrapper.HasInstance)
        {
            return;
        }
        PublisherSdkWrapper? template = Resources.Load<PublisherSdkWrapper>(PublisherTemplatePath);
        if (template is null)
        {
            Log.Error("SdkStartup: no PublisherSdkWrapper template at the resource path '" + PublisherTemplatePath +
                      "'; analytics, attribution and social services are not started. Ship content/Resources/" + PublisherTemplatePath + ".json.");
            return;
        }
        EngineObject.Instantiate(template);
    }
}
