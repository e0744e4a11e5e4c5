/*
 * Instantiates the track and both cars under one new root, puts that whole tree on one layer, then
 * looks up the track's markers by name and hands them to a PhysicalTrack component, which places
 * the cars from them. A missing marker or too short a lane throws InvalidDataException.
 */
using Engine;
using Engine.Models;

namespace Platform.AR;

/// <summary>
/// The physical track from its models: the track, with its marker nodes "Lane.Orange"/"Lane.Blue" (the centre
/// lines' points in order of travel), "Pit.Orange"/"Pit.Blue" (each dock) and "Loop.Orange"/"Loop.Blue" (each
/// loop's centre, facing along travel), and a car model per lane.
/// </summary>
public static class ModelTrack
{
    public static PhysicalTrack Build(Model track, Model orangeCar, Model blueCar, int layer, Vector3 origin)
    {
        ArgumentNullException.ThrowIfNull(track);
        ArgumentNullException.ThrowIfNull(orangeCar);
        ArgumentNullException.ThrowIfNull(blueCar);
        var root = new GameObject("PhysicalTrack");
        root.Transform.Position = origin;
        Transform model = track.Instantiate(root.Transform).Transform;
        Transform orange = orangeCar.Instantiate(root.Transform).Transform;
        Transform blue = blueCar.Instantiate(root.Transform).Transform;
        // Runs after all three models are instantiated, because it reaches only objects already
        // under the root.
        SetLayer(root.Transform, layer);
        // Searches below the track model only, so a car's node of the same name cannot match.
        Transform Marker(string name) => Find(model, name) ?? throw new InvalidDataException($"The track model {track.Name} has no marker {name}.");
        Transform[] Lane(string name)
        {
            Transform lane = Marker(name);
            var points = new Transform[lane.ChildCount];
            // Child order sets the path, which closes on itself: with 4 points, position 0.9 gives
            // 3.6, so 0.6 of the way from point 3 to point 0.
            for (int i = 0; i < points.Length; i++) points[i] = lane.GetChild(i);
            if (points.Length < 2) throw new InvalidDataException($"The track model's {name} has {points.Length} points.");
            return points;
        }
        return root.AddComponent<PhysicalTrack>(p =>
        {
            p.OrangeLane = Lane("Lane.Orange");
            p.BlueLane = Lane("Lane.Blue");
            p.OrangePit = Marker("Pit.Orange");
            p.BluePit = Marker("Pit.Blue");
            p.OrangeLoop = Marker("Loop.Orange");
            p.BlueLoop = Marker("Loop.Blue");
            p.OrangeCar = orange;
            p.BlueCar = blue;
        });
    }

    /// <summary>
    /// Depth-first: a child is tested before its own descendants, the first match wins, and the
    /// starting parent's name is not tested.
    /// </summary>
    private static Transform? Find(Transform parent, string name)
    {
        for (int i = 0; i < parent.ChildCount; i++)
        {
            Transform child = parent.GetChild(i);
            if (child.GameObject.Name == name) return child;
            if (Find(child, name) is { } found) return found;
        }
        return null;
    }

    private static void SetLayer(Transform t, int layer)
    {
        t.GameObject.Layer = layer;
        for (int i = 0; i < t.ChildCount; i++) SetLayer(t.GetChild(i), layer);
    }
}
