using System.Numerics;

namespace App.Autoplay;

/// <summary>
/// A point of the vacuuming route for the cleaner's middle, or (<see cref="Nozzle"/>) for the middle of its nozzle
/// (<see cref="Mouth"/> for an item to swallow). <see cref="Detour"/> points keep to cells clear of the objects and
/// are followed as planned, <see cref="Push"/> points are driven slowly into a stand, <see cref="Pass"/> marks
/// the points of a side-on pass close by a part on a stand, and <see cref="Shove"/> a point driven to hard, through
/// a bottle.
/// </summary>
internal readonly record struct Waypoint(Vector3 Point, bool Nozzle, bool Mouth = false, bool Detour = false, bool Push = false, bool Pass = false, bool Shove = false);
