#pragma warning disable CS8981 // the game's component names are lower case by design
using System.Collections;

namespace DeadshotOps.Game;

// Health: harm, regeneration, the hurt reaction, death and the revive, the health label and bar.
public sealed partial class playercontroller
{
    /// <summary>How long the body counts as hurt (the red overlay) after a hit.</summary>
    public const float HurtSeconds = 2f;

    // waits are read-only: one instance serves every hurt reaction
    private static readonly WaitForSeconds hurtTime = new(HurtSeconds);

    private static readonly Color damageTint = new(0.9f, 0f, 0f, 0.3f);

    // Death is handled once until a revive sets checkR again, and never after the level is won.
    private void CheckDeath()
    {
        if (dead && checkR) Revived();
        if (hitpoints <= 0f && checkR && !LevelWon)
        {
            var gm = GameManager.instance;
            if (gm != null && gm.MissionFailPanel != null) gm.MissionFailPanel.SetActive(true);
            AdsManager.Instance?.ShowInterstialAds();
            respondstoInput = false;
            checkR = false;
            Died();
        }
    }

    // No clamp, so the last step may pass the maximum and end it. The dead don't heal.
    private void Regenerate(float dt)
    {
        if (hitpoints < maxhitpoints && !isDead)
        {
            hitpoints += regen * dt;
            ShowHealth(ShownPercent(hitpoints));
        }
    }

    // Red while hurt, fading afterwards.
    private void FadeHurtOverlay(float dt)
    {
        if (DamageColor == null) return;
        if (isTakingDamage)
        {
            DamageColor.gameObject.SetActive(true);
            DamageColor.color = damageTint;
        }
        else if (DamageColor.color.a > 0f)
        {
            DamageColor.color = Color.Lerp(DamageColor.color, Color.clear, dt * 1.8f);
        }
    }

    // Health reaches 0 exactly and stays there: the label reads 0 exactly when the body is dead.
    private void Died()
    {
        dead = true;
        hitpoints = 0f;
        ShowHealth(0f);
    }

    private void Revived()
    {
        dead = false;
        ShowHealth(ShownPercent(hitpoints));
    }

    private void ShowHealth(float percent)
    {
        temp = percent;
        healthstring = PlayerLabels.Of((int)temp);
        if (healthtext != null) healthtext.text = healthstring;
        if (HealthBar != null) HealthBar.fillAmount = temp / 100f;
    }

    // The percentage rounds halves to even, but a living body never reads 0: 0 is what the label says at death.
    private float ShownPercent(float hp)
    {
        var p = Percent(hp);
        return hp > 0f && p < 1f ? 1f : p;
    }

    /// <summary>Health as a whole percentage of the maximum, halves to the even neighbour.</summary>
    private float Percent(float hp) => maxhitpoints != 0f ? MathF.Round(hp / maxhitpoints * 100f, MidpointRounding.ToEven) : 0f;

    /// <summary>Harm from enemies, zombies, falls and explosions (also the named message "Damage").</summary>
    public void Damage(float damage)
    {
        // the dead and the winners are out of the fight
        if (isDead || LevelWon) return;
        if (recoilCamera != null) recoilCamera.gameObject.SendMessage("dorecoil", damage / 3f);

        if ((myAudioSource == null || !myAudioSource.isPlaying) && hitpoints >= 0f && PlayerSfx.On)
        {
            var clip = PlayerSfx.DrawWithoutRepeat(hurtsounds);
            isTakingDamage = true;
            StartCoroutine(DamageTrue());
            if (myAudioSource2 != null)
            {
                if (clip != null) myAudioSource2.clip = clip;
                myAudioSource2.pitch = PlayerSfx.VariedPitch();
                if (myAudioSource2.clip != null) myAudioSource2.Play();
            }
        }
        hitpoints -= damage;
    }

    /// <summary>Ends the hurt state 2 s after it began (overlapping routines each clear it on their own).</summary>
    public IEnumerator DamageTrue()
    {
        yield return hurtTime;
        isTakingDamage = false;
    }

    /// <summary>The health pickup's odd arithmetic, kept as the game has always had it.</summary>
    public void HealthReceived()
    {
        var p = instance;
        if (p == null || p.isDead) return;
        var h = p.hitpoints;
        Debug.Log("Hit Point Before" + PlayerLabels.Of(h));
        var fill = p.HealthBar != null ? p.HealthBar.fillAmount : 1f;
        if ((h > 0f && h < 80f) || fill <= 0.8f)
        {
            p.hitpoints = h + 10f;
            if (p.HealthBar != null) p.HealthBar.fillAmount = p.hitpoints / 10000f;
            p.healthstring = PlayerLabels.Of((int)p.Percent(p.hitpoints));
        }
        else if (h >= 80f)
        {
            p.hitpoints = h + 10000f;
            p.healthstring = PlayerLabels.Of((int)p.Percent(p.hitpoints));
            if (p.HealthBar != null) p.HealthBar.fillAmount = 10000f / p.hitpoints;
            p.hitpoints += 10f;
        }
        Debug.Log("Hit Point After" + PlayerLabels.Of(p.hitpoints));
        Debug.Log("HealthCollected");
    }

    /// <summary>The cash pickup: the reward itself is paid by the level, this only notes it.</summary>
    public void CashReward() => Debug.Log("Set Enemy Kill Reward");
}
