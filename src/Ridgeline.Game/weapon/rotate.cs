using Ridgeline.Platform;

namespace Ridgeline.Game;

/// <summary>
/// Turns its object about one of its own axes every frame: the machine gun's barrel. "y" and "z" turn
/// by <see cref="speed"/> degrees per frame, "x", "-x" and "-z" by <see cref="speed"/> degrees per second.
/// </summary>
public class rotate : Behaviour
{
    public string rotate_along = "y";
    public float speed = 10f;

    private bool _warned;

    protected override void Update()
    {
        switch (rotate_along)
        {
            case "y": transform.Rotate(0f, speed, 0f); break;
            case "z": transform.Rotate(0f, 0f, speed); break;
            case "x": transform.Rotate(speed * Time.deltaTime, 0f, 0f); break;
            case "-x": transform.Rotate(-speed * Time.deltaTime, 0f, 0f); break;
            case "-z": transform.Rotate(0f, 0f, -speed * Time.deltaTime); break;
            default:
                // said once: the axis is a designer value and does not change by itself
                if (_warned) return;
                _warned = true;
                print("please! check your cordinate for rotating for " + gameObject.name);
                break;
        }
    }
}
