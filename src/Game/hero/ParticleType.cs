/// <summary>Kinds of particle burst the effects handler can emit.</summary>
public enum ParticleType
{
    Shoot = 0,
    EnemyDeath = 1,
    PlayerDeath = 2,
    RocketLaunch = 3,
    RocketExplosion = 4,
    PlayerBuff = 5,
    PlayerHeal = 6,
    Thunder = 7,
    HeliGunParticle = 8,
    ArbaletParticle = 9,
    NukeExplosion = 10,
    ClimbZombie = 11,
}
