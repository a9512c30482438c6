using Engine;

namespace Mvvm;

/// <summary>A view model whose destroy step removes the message listeners and timers it hosts, instead of detaching its views.</summary>
public class ComponentViewModel : ViewModel
{
    protected override void OnDestroyed()
    {
        Messenger.RemoveListener(this);
        TimerManager.RemoveTimers(this);
    }
}

/// <summary>A plain component that removes the message listeners and timers it hosts when destroyed.</summary>
public class ComponentBase : Component
{
    protected override void OnDestroyed()
    {
        Messenger.RemoveListener(this);
        TimerManager.RemoveTimers(this);
    }
}
