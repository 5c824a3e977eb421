using System.Globalization;
using Dunmarrow.Engine;
using Dunmarrow.Game.Perks;
using Dunmarrow.Talvane.Common.EventBus;

namespace Dunmarrow.Game.UI;

/// <summary>One perk card: shows an offer and, when tapped, announces it as accepted. Any accepted offer (from this
/// card or another) switches the card's button off, so one showing of the panel accepts exactly one offer; enabling
/// the card again (the next showing) makes it tappable again.</summary>
public sealed class PerkOfferButton : Behaviour
{
    public Image? backgroundImage;
    public Sprite? activePerkBackground;
    public Sprite? passivePerkBackground;
    public Label? perkNameLabel;
    public Image? perkIcon;
    public Label? perkDescriptionLabel;

    /// <summary>Filled image showing the stages already taken (0–1).</summary>
    public Image? perkLevelCurrentFill;

    /// <summary>Filled image showing the stages after this offer is taken (0–1).</summary>
    public Image? perkLevelNextFill;

    public Label? perkLevelNumberLabel;

    /// <summary>Composite format of the level label; {0} is the number of stages already taken.</summary>
    public string perkLevelNumberFormat = "Level {0}";

    /// <summary>Stage numbers whose label texts are made with the card, so showing an offer in play formats nothing.</summary>
    private const int PreparedStageNumbers = 32;

    private PerkOffer _perkOffer;
    private NumberTexts? _stageTexts;
    private Button? _button;
    private Action? _tapHandler;
    private EventListener<PerkOfferAcceptedEvent>? _acceptedListener;

    /// <summary>The offer the card shows.</summary>
    public PerkOffer PerkOffer => _perkOffer;

    public Button Button => _button ?? throw new InvalidOperationException("PerkOfferButton '" + Name + "' has not been created yet; its button is cached when the card first becomes active.");

    /// <summary>Stores <paramref name="perkOffer"/> and fills the card from it.</summary>
    public void UpdateOffer(PerkOffer perkOffer)
    {
        _perkOffer = perkOffer;
        bool isActive = perkOffer.Perk?.IsActivePerk ?? false;
        if (backgroundImage.IsPresent())
        {
            backgroundImage!.Sprite = isActive ? activePerkBackground : passivePerkBackground;
        }
        if (perkNameLabel.IsPresent())
        {
            perkNameLabel!.Text = perkOffer.PerkName ?? string.Empty;
        }
        if (perkIcon.IsPresent())
        {
            perkIcon!.Sprite = perkOffer.Icon;
        }
        if (perkDescriptionLabel.IsPresent())
        {
            perkDescriptionLabel!.Text = perkOffer.Description ?? string.Empty;
        }
        if (perkLevelNumberLabel.IsPresent())
        {
            perkLevelNumberLabel!.Text = StageTexts().Get(perkOffer.StageNumber);
        }
        float stageCount = perkOffer.StageCount;
        if (perkLevelCurrentFill.IsPresent())
        {
            perkLevelCurrentFill!.FillAmount = perkOffer.StageNumber / stageCount;
        }
        if (perkLevelNextFill.IsPresent())
        {
            perkLevelNextFill!.FillAmount = (perkOffer.StageNumber + 1) / stageCount;
        }
    }

    protected override void OnCreate()
    {
        _button = GameObject.GetComponent<Button>()
            ?? throw new InvalidOperationException("PerkOfferButton '" + Name + "' needs a Button on the same object; add one to the card template.");
        _tapHandler = OnTapped;
        _acceptedListener = OnPerkOfferAccepted;
        StageTexts();
    }

    protected override void OnEnable()
    {
        EventBus<PerkOfferAcceptedEvent>.AddListener(_acceptedListener!);
        _button!.OnClick.AddListener(_tapHandler!);
        _button.Enabled = true;
    }

    protected override void OnDisable()
    {
        EventBus<PerkOfferAcceptedEvent>.RemoveListener(_acceptedListener!);
        if (_button.IsPresent())
        {
            _button!.OnClick.RemoveListener(_tapHandler!);
        }
    }

    private NumberTexts StageTexts()
        => NumberTexts.Ensure(ref _stageTexts, perkLevelNumberFormat, 0, PreparedStageNumbers, CultureInfo.InvariantCulture);

    private void OnTapped() => EventBus<PerkOfferAcceptedEvent>.Emit(this, new PerkOfferAcceptedEvent(_perkOffer));

    private void OnPerkOfferAccepted(object sender, PerkOfferAcceptedEvent e)
    {
        if (_button.IsPresent())
        {
            _button!.Enabled = false;
        }
    }
}
