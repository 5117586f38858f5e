using System.Globalization;
using System.Numerics;
using KivEngine;

namespace KivSceneTools;

/// <summary>Draws the number, box and door of each child, which is a room with a name like Room_107.</summary>
public class RoomDizmos : Component
{
    private const float IconHeight = 10;
    private const float EntranceSize = 0.1f;

    protected override void OnDrawGizmos()
    {
        // Set once: each room's line takes the colour that the room before it has left.
        Gizmos.Color = Color.Red;
        foreach (SceneObject room in Owner.Children)
        {
            string[] nameParts = room.Name.Split('_', StringSplitOptions.RemoveEmptyEntries);
            int number = int.Parse(nameParts[1], CultureInfo.InvariantCulture) % 100;
            Vector3 position = room.Transform.Position;
            Vector3 above = position + (Vector3.UnitY * IconHeight);
            Gizmos.DrawLine(position, above);
            Gizmos.DrawIcon(above, number.ToString(CultureInfo.InvariantCulture));

            if (room.Get<BoxCollider>() is { } box)
            {
                Gizmos.Color = Color.Green;
                Gizmos.DrawWireBox(position, box.Size);
            }

            if (room.Find("DoorEntrance")?.Transform.Position is { } entrance)
            {
                Gizmos.Color = Color.White;
                Gizmos.DrawWireBox(entrance, new Vector3(EntranceSize));
                Gizmos.DrawLine(position, entrance);
            }
        }
    }
}
