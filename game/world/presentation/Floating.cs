using Engine;

/// <summary>Bobs its object up and down about wherever it is, by up to <see cref="amplitude"/>, one cycle every 2 / <see cref="frequency"/> seconds.</summary>
public class Floating : Behaviour
{
    public float amplitude = 0.5f;
    public float frequency = 1f;

    private Vector3 _lastOffset;

    protected override void LateUpdate()
    {
        Vector3 offset = Vector3.Up * (amplitude * MathF.Sin(MathF.PI * frequency * Time.TimeSinceStart));
        Transform.LocalPosition = Transform.LocalPosition - _lastOffset + offset;
        _lastOffset = offset;
    }
}
