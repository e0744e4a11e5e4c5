using Engine;

/// <summary>Spins its object about its own up axis at 10 to 19 degrees a second and lets its height ping-pong up to a random height.</summary>
public class Rotate : Behaviour
{
    public float randRot;
    public float randHeight;

    protected override void Start()
    {
        randRot = EngineRandom.Range(10, 20);
        randHeight = EngineRandom.Range(0f, 0.5f);
    }

    protected override void Update()
    {
        Transform.Rotate(Vector3.Up, randRot * Time.DeltaTime, Space.Self);
        Vector3 p = Transform.Position;
        Transform.Position = new Vector3(p.x, Mathf.PingPong(0.1f * Time.TimeSinceStart, randHeight), p.z);
    }
}
