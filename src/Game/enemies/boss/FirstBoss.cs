/// <summary>The first level's boss: walks at its target like a zombie and plays its authored attacks.</summary>
public partial class FirstBoss : BossBase
{
    public override void Activate() => ActivateBoss();

    public override void TakeDamage(int value) => ApplyDamage(value);
}
