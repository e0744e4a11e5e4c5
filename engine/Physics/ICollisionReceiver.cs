namespace Engine;

/// <summary>A behaviour told when its object's colliders start, keep and stop touching another collider.</summary>
public interface ICollisionReceiver
{
    void OnCollisionEnter(Collision collision)
    {
    }

    void OnCollisionStay(Collision collision)
    {
    }

    void OnCollisionExit(Collision collision)
    {
    }
}
