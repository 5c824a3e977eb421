using Dunmarrow.Engine;

namespace Dunmarrow.SDK;

/// <summary>The publisher's SDK kit: when created, creates the analytics, social and attribution wrappers from
/// their templates, in that order. <see cref="SdkStartup"/> creates it from the game's content.</summary>
public sealed class PublisherSdkWrapper : GlobalSingleton<PublisherSdkWrapper>
{
    public AnalyticsSdkWrapper? analyticsWrapperTemplate;

    public SocialSdkWrapper? socialWrapperTemplate;

    public AttributionSdkWrapper? attributionWrapperTemplate;

    public bool enableInEditor;

    protected override void OnCreate()
    {
        base.OnCreate();
        if (!SdkEditorCheck.Passes(this, enableInEditor))
        {
            return;
        }
        Instantiate(Require(analyticsWrapperTemplate, nameof(analyticsWrapperTemplate)));
        Instantiate(Require(socialWrapperTemplate, nameof(socialWrapperTemplate)));
        Instantiate(Require(attributionWrapperTemplate, nameof(attributionWrapperTemplate)));
    }

    private T Require<T>(T? template, string field) where T : EngineObject =>
        template ?? throw new InvalidOperationException("PublisherSdkWrapper on '" + Name + "': " + field +
                                                        " is not set; point it at the wrapper's template in the kit's content.");
}
