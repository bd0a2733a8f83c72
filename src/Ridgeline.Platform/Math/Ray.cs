using System.Globalization;

namespace Ridgeline.Platform;

/// <summary>A half-line from origin along a unit direction (the direction is normalised when set).</summary>
public struct Ray
{
    public Vector3 origin;
    private Vector3 _direction;

    public Ray(Vector3 origin, Vector3 direction)
    {
        this.origin = origin;
        _direction = direction.normalized;
    }

    /// <summary>Unit length; a zero direction stays zero.</summary>
    public Vector3 direction
    {
        readonly get => _direction;
        set => _direction = value.normalized;
    }

    /// <summary>The point distance units along the ray.</summary>
    public readonly Vector3 GetPoint(float distance) => origin + _direction * distance;

    public override readonly string ToString()
        => string.Create(CultureInfo.InvariantCulture, $"Origin: {origin}, Dir: {_direction}");
}
