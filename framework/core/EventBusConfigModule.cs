using Dunmarrow.Engine;
using Dunmarrow.Talvane.Common.ModuleManagement;

namespace Dunmarrow.Talvane.Common.EventBus;

/// <summary>Logging switches of every event bus.</summary>
public sealed class EventBusConfigModule : SingletonModule<EventBusConfigModule>
{
    [Setting]
    private bool logEmit = true;

    [Setting]
    private bool logArguments;

    [Setting]
    private bool logAddListener;

    [Setting]
    private bool logRemoveListener;

    /// <summary>Every emission writes one log entry.</summary>
    public bool LogEmit
    {
        get => logEmit;
        set => logEmit = value;
    }

    /// <summary>The emission entry also lists the event's members (only together with <see cref="LogEmit"/>).</summary>
    public bool LogArguments
    {
        get => logArguments;
        set => logArguments = value;
    }

    public bool LogAddListener
    {
        get => logAddListener;
        set => logAddListener = value;
    }

    public bool LogRemoveListener
    {
        get => logRemoveListener;
        set => logRemoveListener = value;
    }
}
