using Observers.Interfaces;

namespace Observers;

public class Observer : IObserver
{
    private readonly object m_syncRoot = new();
    private Func<INotification, bool> m_notifyFunction;

    public Observer(Func<INotification, bool> notifyMethod) => m_notifyFunction = notifyMethod;

    /// <summary>Calls the handler outside the observer's lock; its result is not used.</summary>
    public virtual void NotifyObserver(INotification notification)
    {
        var handler = NotifyFunction;
        handler(notification);
    }

    /// <summary>Delegate equality: same target and method, or the same calls in the same order for a combined one.</summary>
    public virtual bool CompareNotifyFunction(Func<INotification, bool> handler)
    {
        lock (m_syncRoot) return m_notifyFunction.Equals(handler);
    }

    public virtual Func<INotification, bool> NotifyFunction
    {
        private get
        {
            lock (m_syncRoot) return m_notifyFunction;
        }
        set
        {
            lock (m_syncRoot) m_notifyFunction = value;
        }
    }
}
