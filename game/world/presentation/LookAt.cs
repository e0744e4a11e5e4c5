using Engine;

/// <summary>Turns its object to face <see cref="Target"/> every frame, with world up as up.</summary>
public class LookAt : Behaviour
{
    public Transform? Target;

    protected override void Update()
    {
        if (Target is not null && !Target.IsDestroyed) Transform.LookAt(Target, Vector3.Up);
    }
}
