using System.Collections.Generic;
using Ridgeline.Platform;

namespace Ridgeline.Game;

/// <summary>
/// Base of components of which one instance serves the whole game. The first request finds the one in
/// the scene, or makes one that survives scene loads.
/// </summary>
public class Singleton<T> : Behaviour where T : Behaviour, new()
{
    private static T? _mInstance;

    public static T mInstance
    {
        get
        {
            if (IsLive(_mInstance)) return _mInstance!;
            var all = new List<T>(Object.FindObjectsOfType<T>());
            all.RemoveAll(t => t.gameObject.world != World.Current);
            if (all.Count == 1)
            {
                _mInstance = all[0];
                _mInstance.gameObject.name = typeof(T).Name;
                return _mInstance;
            }
            if (all.Count > 1)
            {
                Debug.LogError("You have more than one " + typeof(T).Name + " in the scene. You only need 1, it's a singleton!");
                foreach (var t in all) Destroy(t.gameObject);
            }
            var go = new GameObject(typeof(T).Name);
            _mInstance = go.AddComponent<T>();
            DontDestroyOnLoad(go);
            return _mInstance;
        }
        set => _mInstance = value;
    }

    private static bool IsLive(T? t) => t != null && !t.IsDestroyed && t.gameObject.world == World.CurrentOrNull;
}
