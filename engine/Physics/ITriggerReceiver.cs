namespace Engine;

/// <summary>A behaviour told when a trigger and another collider start, keep and stop overlapping.</summary>
public interface ITriggerReceiver
{
    void OnTriggerEnter(Collider other)
    {
    }

    void OnTriggerStay(Collider other)
    {
    }

    void OnTriggerExit(Collider other)
    {
    }
}
