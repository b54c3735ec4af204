namespace Mergefield.Game.Board;

#pragma warning disable CS8981 // the design names these in lower case

/// <summary>Fighter kind.</summary>
public enum animal_type
{
    animal = 0,
    human = 1,
}

/// <summary>Fighter grade; the value is the index into every per-grade list, e1 first.</summary>
public enum evolution
{
    e1 = 0, e2 = 1, e3 = 2, e4 = 3, e5 = 4, e6 = 5, e7 = 6, e8 = 7,
    e9 = 8, e10 = 9, e11 = 10, e12 = 11, e13 = 12, e14 = 13, e15 = 14,
}

/// <summary>Outcome of a battle.</summary>
public enum winstatus
{
    none = 0,
    win = 1,
    lose = 2,
}

#pragma warning restore CS8981

/// <summary>Board and grade limits that the records rely on.</summary>
public static class BoardLimits
{
    /// <summary>Cells on the board, addressed 0..14.</summary>
    public const int CellCount = 15;

    /// <summary>Enemy standing places on a map.</summary>
    public const int EnemySlotCount = 15;

    /// <summary>Grades e1..e15.</summary>
    public const int GradeCount = 15;

    /// <summary>Trap slots beside the board.</summary>
    public const int TrapSlotCount = 15;

    public static bool IsGrade(evolution e) => (int)e is >= 0 and < GradeCount;

    public static bool IsKind(animal_type t) => t is animal_type.animal or animal_type.human;
}
