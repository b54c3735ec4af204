using System.Numerics;

namespace Mergefield.Game.Content;

/// <summary>
/// Where things stand on the field. The board's 15 cells are 3 columns by 5 rows in front of the camera,
/// row 0 nearest the enemies; the enemy slots fill the far side, nearest row first, from the middle out;
/// the trap slots lie in the no-man's-land between, where walking enemies cross them.
/// </summary>
public static class BoardLayout
{
    public const float CellSpacing = 2.1f;
    public const float BoardFrontZ = -1.6f;

    /// <summary>Cell index = row * 3 + column.</summary>
    public static Vector3 Cell(int index)
    {
        int row = index / 3, col = index % 3;
        return new Vector3((col - 1) * CellSpacing, 0f, BoardFrontZ - row * CellSpacing * 0.92f);
    }

    private static readonly int[] SlotColumns = { 0, -1, 1, -2, 2 };

    public static Vector3 EnemySlot(int index)
    {
        int row = index / 5, col = SlotColumns[index % 5];
        return new Vector3(col * 2.1f, 0f, 6.2f + row * 2.2f);
    }

    public static Vector3 TrapSlot(int index)
    {
        int row = index / 5, col = SlotColumns[index % 5];
        return new Vector3(col * 2.0f, 0f, 3.4f - row * 1.3f + (col % 2 == 0 ? 0f : 0.35f));
    }

    public static readonly Vector3 BoardCameraPosition = new(0f, 17.5f, -17.5f);
    public static readonly Vector3 BoardCameraEuler = new(48f, 0f, 0f);
    public const float CameraFieldOfView = 52f;
}
