using System.Numerics;
using Holdout.Engine.Audio;

/// <summary>
/// The cues the game plays, by the names <c>content/audio.yaml</c> gives them, and the calls components make at
/// the moments that sound. Sound only follows what happens: nothing here changes a rule or draws from the
/// game's random source. Without an audio system (tests, a machine without sound) every call does nothing.
/// </summary>
public static class Sfx
{
    public static readonly CueHandle ShotPistol = new("shot.pistol");
    public static readonly CueHandle ShotRifle = new("shot.rifle");
    public static readonly CueHandle ShotSmg = new("shot.smg");
    public static readonly CueHandle ShotShotgun = new("shot.shotgun");
    public static readonly CueHandle ShotCrossbow = new("shot.crossbow");
    public static readonly CueHandle ShotLauncher = new("shot.launcher");
    public static readonly CueHandle ShotCannon = new("shot.cannon");
    public static readonly CueHandle ShotTower = new("shot.tower");

    public static readonly CueHandle HitBullet = new("hit.bullet");
    public static readonly CueHandle HitExplosion = new("hit.explosion");
    public static readonly CueHandle HitLightning = new("hit.lightning");

    public static readonly CueHandle ZombieGroan = new("zombie.groan");
    public static readonly CueHandle ZombieAttack = new("zombie.attack");
    public static readonly CueHandle ZombieDeath = new("zombie.death");
    public static readonly CueHandle ZombieSpit = new("zombie.spit");
    public static readonly CueHandle ZombieSplat = new("zombie.splat");
    public static readonly CueHandle ZombieThrow = new("zombie.throw");

    public static readonly CueHandle HeroHurt = new("hero.hurt");
    public static readonly CueHandle HeroDeath = new("hero.death");
    public static readonly CueHandle HeroHeal = new("hero.heal");

    public static readonly CueHandle HouseHit = new("house.hit");
    public static readonly CueHandle ConstructionHit = new("construction.hit");
    public static readonly CueHandle ConstructionBreak = new("construction.break");
    public static readonly CueHandle ConstructionBuild = new("construction.build");

    public static readonly CueHandle PickupCoin = new("pickup.coin");
    public static readonly CueHandle PickupGem = new("pickup.gem");
    public static readonly CueHandle PickupHealth = new("pickup.health");
    public static readonly CueHandle SpendPay = new("spend.pay");
    public static readonly CueHandle SpendDone = new("spend.done");
    public static readonly CueHandle CardDeal = new("card.deal");
    public static readonly CueHandle CardChoose = new("card.choose");
    public static readonly CueHandle UnitRecruit = new("unit.recruit");

    public static readonly CueHandle BossRoar = new("boss.roar");
    public static readonly CueHandle BossSlam = new("boss.slam");
    public static readonly CueHandle BossThrow = new("boss.throw");
    public static readonly CueHandle BossSummon = new("boss.summon");
    public static readonly CueHandle BossDeath = new("boss.death");

    public static readonly CueHandle HeliRotor = new("heli.rotor");
    public static readonly CueHandle HeliLand = new("heli.land");

    public static readonly CueHandle ReviveTick = new("revive.tick");
    public static readonly CueHandle Victory = new("stinger.victory");
    public static readonly CueHandle Defeat = new("stinger.defeat");
    public static readonly CueHandle UiClick = new("ui.click");

    public static readonly CueHandle MusicMenu = new("music.menu");
    public static readonly CueHandle MusicFight = new("music.fight");
    public static readonly CueHandle MusicBoss = new("music.boss");

    /// <summary>Every cue above: the content check reports a cue the game never plays, and one it plays that is missing.</summary>
    public static IReadOnlyList<CueHandle> All { get; } =
    [
        ShotPistol, ShotRifle, ShotSmg, ShotShotgun, ShotCrossbow, ShotLauncher, ShotCannon, ShotTower,
        HitBullet, HitExplosion, HitLightning, ZombieGroan, ZombieAttack, ZombieDeath, ZombieSpit, ZombieSplat, ZombieThrow, HeroHurt, HeroDeath, HeroHeal,
        HouseHit, ConstructionHit, ConstructionBreak, ConstructionBuild, PickupCoin, PickupGem, PickupHealth,
        SpendPay, SpendDone, CardDeal, CardChoose, UnitRecruit, BossRoar, BossSlam, BossThrow, BossSummon, BossDeath,
        HeliRotor, HeliLand, ReviveTick, Victory, Defeat, UiClick, MusicMenu, MusicFight, MusicBoss,
    ];

    /// <summary>The report of a weapon of this kind.</summary>
    public static CueHandle Shot(WeaponType type) => type switch
    {
        WeaponType.Pistol => ShotPistol,
        WeaponType.Uzi or WeaponType.P90 => ShotSmg,
        WeaponType.Shotgun => ShotShotgun,
        WeaponType.Arbalet => ShotCrossbow,
        WeaponType.GrenadeLauncher => ShotLauncher,
        WeaponType.HeliGun => ShotCannon,
        _ => ShotRifle,
    };

    /// <summary>A one-shot at a point of the world.</summary>
    public static void At(CueHandle cue, Vector3 position) => AudioSystem.Current?.Play(cue, position);

    /// <summary>A one-shot heard the same everywhere (stingers, the interface).</summary>
    public static void Play(CueHandle cue) => AudioSystem.Current?.Play(cue);

    /// <summary>A one-shot at a point, on a share <paramref name="chance"/> of the calls (the sound's own dice).</summary>
    public static void Sometimes(CueHandle cue, Vector3 position, float chance) => AudioSystem.Current?.PlaySometimes(cue, position, chance);

    public static VoiceHandle Loop(CueHandle cue, Vector3 position) => AudioSystem.Current?.Play(cue, position) ?? VoiceHandle.None;

    public static void Move(VoiceHandle voice, Vector3 position) => AudioSystem.Current?.Move(voice, position);

    public static void Stop(VoiceHandle voice) => AudioSystem.Current?.Stop(voice);

    public static void Music(CueHandle? track, float fadeSeconds = 1.5f) => AudioSystem.Current?.PlayMusic(track, fadeSeconds);
}
