/*
 * Turns physics callbacks into lines of text, so that a test can compare a whole sequence of
 * contacts, order included, with an array.
 */
using Engine;

namespace Engine.Tests.Physics;

/// <summary>Writes every trigger and collision callback it hears, with the other object's name.</summary>
internal sealed class ContactLog : Behaviour, ITriggerReceiver, ICollisionReceiver
{
    /// <summary>
    /// Settable so that several components can write to one list, which then also shows the order
    /// between objects.
    /// </summary>
    public List<string> Log { get; set; } = new();

    public void OnTriggerEnter(Collider other) => Log.Add(Name + " trigger enter " + other.Name);

    public void OnTriggerStay(Collider other) => Log.Add(Name + " trigger stay " + other.Name);

    public void OnTriggerExit(Collider other) => Log.Add(Name + " trigger exit " + other.Name);

    public void OnCollisionEnter(Collision collision) => Log.Add(Name + " collision enter " + collision.GameObject.Name);

    public void OnCollisionExit(Collision collision) => Log.Add(Name + " collision exit " + collision.GameObject.Name);
}
