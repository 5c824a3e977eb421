namespace Dunmarrow.Talvane.Common.EventBus;

/// <summary>A listener of one event type. Two listeners made from the same receiver and method are equal, so
/// removing one made the same way removes the registration.</summary>
public delegate void EventListener<TEvent>(object sender, TEvent e);
