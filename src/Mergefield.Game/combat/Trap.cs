using Mergefield.Engine.Physics;
using Mergefield.Engine.Scenes;

namespace Mergefield.Game.Combat;

/// <summary>A trap slot beside the board: hidden until bought; its tiers show its level.</summary>
public sealed partial class Trap : Behaviour
{
    public Transform strike = null!;
    public Collider col = null!;
    public List<GameObject> levels = new();
    public int damage;

    protected override void Awake()
    {
        col = GetComponent<Collider>()!;
        col.Enabled = false;
    }

    /// <summary>Shows the first <paramref name="level"/> tier objects and sets the damage of the next entry.</summary>
    public void SetDamage(int level, int damage)
    {
        this.damage = damage;
        for (int i = 0; i < levels.Count; i++) levels[i].SetActive(i < level);
    }
}

public sealed partial class Trap
{
    public void StartFight() => OnFightStarted();

    partial void OnFightStarted();
}
