using System.Numerics;

namespace Mergefield.Game.Content;

/// <summary>
/// Where things stand on the field. The board's 15 cells are 3 columns by 5 rows in front of the camera,
/// row 0 nearest the enemies; the enemy slots fill the far side, nearest row first, from the middle out;
/// the trap slots lie in the no-man's-land between, where walking enemies cross them.
/// </summary>
public static class BoardLayout
{
    public const float CellWidth = 2.4f;
    public const float CellDepth = 1.95f;
    public const float BoardFrontZ = -1.2f;

    /// <summary>Cell index = row * 3 + column.</summary>
    public static Vector3 Cell(int index)
    {
        int row = index / 3, col = index % 3;
        return new Vector3((col - 1) * CellWidth, 0f, BoardFrontZ - row * CellDepth);
    }

    /// <summary>
    /// Where a fighter's model stands over its cell's centre on the board: a little toward the camera, so that the
    /// standing model, seen from above and behind, fills the middle of its cell.
    /// </summary>
    public static readonly Vector3 FighterInCell = new(0f, 0f, -0.5f);

    /// <summary>Where an ally's grade badge lies over its cell's centre on the board: in the cell's near left corner.</summary>
    public static readonly Vector3 BadgeInCell = new(-0.82f, 0.05f, -0.62f);

    /// <summary>The middle of the board, between its first and last rows.</summary>
    public static Vector3 BoardCentre => new(0f, 0f, BoardFrontZ - 2f * CellDepth);

    private static readonly int[] SlotColumns = { 0, -1, 1, -2, 2 };

    public static Vector3 EnemySlot(int index)
    {
        int row = index / 5, col = SlotColumns[index % 5];
        return new Vector3(col * 2.0f, 0f, 4.3f + row * 1.85f);
    }

    public static Vector3 TrapSlot(int index)
    {
        int row = index / 5, col = SlotColumns[index % 5];
        return new Vector3(col * 1.9f, 0f, 2.6f - row * 0.9f + (col % 2 == 0 ? 0f : 0.3f));
    }

    public static readonly Vector3 BoardCameraPosition = new(0f, 16f, -21f);
    public static readonly Vector3 BoardCameraEuler = new(44f, 0f, 0f);
    public const float CameraFieldOfView = 58f;
}
