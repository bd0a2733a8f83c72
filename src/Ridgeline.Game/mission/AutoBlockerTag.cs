using System.Collections.Generic;
using Ridgeline.Platform;

namespace Ridgeline.Game;

/// <summary>
/// Marks the level's plain scenery as "blocker" before play: every untagged object of the environment
/// (the object tagged "env" and everything below it) that has a mesh or box collider, so that a shot
/// into a wall or the ground counts as a miss. Colliders that already carry a surface tag keep it.
/// </summary>
public class AutoBlockerTag : Behaviour
{
    private readonly List<Transform> _below = new();

    protected override void Start()
    {
        var env = GameObject.FindWithTag("env");
        if (env is null)
        {
            Debug.Log("Level Not Found");
            return;
        }
        env.GetComponentsInChildren(true, _below);
        for (int i = 0; i < _below.Count; i++)
        {
            var go = _below[i].gameObject;
            if (!go.CompareTag("Untagged")) continue;
            if (go.GetComponent<MeshCollider>() is not null || go.GetComponent<BoxCollider>() is not null)
                go.tag = "blocker";
        }
        _below.Clear();
    }
}
