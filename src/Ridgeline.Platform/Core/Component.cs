using System.Collections.Generic;

namespace Ridgeline.Platform;

/// <summary>A part attached to a game object.</summary>
public abstract class Component : Object
{
    internal GameObject? _gameObject;
    internal bool _awoken;

    public GameObject gameObject => _gameObject!;
    public Transform transform => _gameObject!.transform;

    public override string name
    {
        get => _gameObject?.name ?? "";
        set { if (_gameObject is not null) _gameObject.name = value; }
    }

    public string tag
    {
        get => gameObject.tag;
        set => gameObject.tag = value;
    }

    public bool CompareTag(string t) => gameObject.CompareTag(t);

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public bool TryGetComponent<T>(out T? component) where T : class => gameObject.TryGetComponent(out component);
    public T[] GetComponents<T>() where T : class => gameObject.GetComponents<T>();
    public void GetComponents<T>(List<T> results) where T : class => gameObject.GetComponents(results);
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);
    public void GetComponentsInChildren<T>(bool includeInactive, List<T> results) where T : class => gameObject.GetComponentsInChildren(includeInactive, results);
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInParent<T>(includeInactive);

    public void SendMessage(string methodName, object? value = null, SendMessageOptions options = SendMessageOptions.DontRequireReceiver)
        => gameObject.SendMessage(methodName, value, options);
    public void SendMessage(string methodName, SendMessageOptions options) => gameObject.SendMessage(methodName, null, options);
    public void BroadcastMessage(string methodName, object? value = null, SendMessageOptions options = SendMessageOptions.DontRequireReceiver)
        => gameObject.BroadcastMessage(methodName, value, options);
    public void SendMessageUpwards(string methodName, object? value = null, SendMessageOptions options = SendMessageOptions.DontRequireReceiver)
        => gameObject.SendMessageUpwards(methodName, value, options);

    /// <summary>Called by the world when the component is added, for engine components that register
    /// with a service (colliders, renderers). Behaviours use Awake instead.</summary>
    internal protected virtual void OnAttached() { }

    /// <summary>Called once when the component is removed for good.</summary>
    internal protected virtual void OnDetached() { }

    /// <summary>The copy it belongs to is parked for reuse: leave the services, keep what is costly to make again.</summary>
    internal protected virtual void OnParked() => OnDetached();

    /// <summary>The parked copy is taken back (its fields already as built): join the services again.</summary>
    internal protected virtual void OnRevived() => OnAttached();

    /// <summary>The parked copy is given up for good: release what <see cref="OnParked"/> kept.</summary>
    internal protected virtual void OnDropped() { }

    /// <summary>Engine components: the owning object became active or inactive in the hierarchy.</summary>
    internal protected virtual void OnActiveChanged(bool active) { }
}
