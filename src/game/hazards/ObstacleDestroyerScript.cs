using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>Removes whatever its object collides with (a solid contact, not a trigger).</summary>
public sealed class ObstacleDestroyerScript : Behaviour
{
    protected override void Collided(Contact contact)
    {
        Log.Info("Collided");
        Remove(contact.OtherObject);
    }
}
