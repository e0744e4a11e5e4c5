using Engine;

namespace Kovarin;

/// <summary>A loose wheel of the rebuild game: tells the game when it touches a wheel place.</summary>
public class Part : Behaviour, ITriggerReceiver, ICollisionReceiver
{
    public const string FrontPlaceTag = "Wheel-Front-Parent";
    public const string BackPlaceTag = "Wheel-Back-Parent";

    /// <summary>Whether the wheel touches a wheel place in the current physics step.</summary>
    public bool Colliding { get; private set; }

    public void OnTriggerEnter(Collider other) => Touch(other.GameObject);

    public void OnTriggerStay(Collider other) => Touch(other.GameObject);

    public void OnTriggerExit(Collider other) => Colliding = false;

    public void OnCollisionEnter(Collision collision) => Touch(collision.GameObject);

    public void OnCollisionStay(Collision collision) => Touch(collision.GameObject);

    public void OnCollisionExit(Collision collision) => Colliding = false;

    private void Touch(GameObject other)
    {
        if (other.Tag is FrontPlaceTag or BackPlaceTag)
        {
            RebuildGameController.RaiseCollision(other, GameObject);
            Colliding = true;
        }
        else
        {
            Colliding = false;
        }
    }
}
