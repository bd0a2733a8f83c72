using System.Collections.Generic;
using Ridgeline.Platform;

namespace Ridgeline.Game;

/// <summary>
/// The player's weapon rack, on the object tagged "Player": keeps the weapons, shows exactly one and
/// forwards the fire, zoom and reload commands to it. Entry 0 is the rocket launcher, entry n is
/// weapon number n of the shop.
/// </summary>
public class GunHanddle : Behaviour
{
    /// <summary>The player's view camera; every weapon zooms it.</summary>
    public Camera? FPScamera;
    public List<Gun> Guns = new();
    public int GunIndex;
    public Gun? CurrentGun;
    /// <summary>The equipped weapon's index last switched to.</summary>
    public int temp;

    protected override void Start()
    {
        if (Guns.Count == 0) GetComponentsInChildren(true, Guns);
        for (int i = 0; i < Guns.Count; i++)
        {
            var gun = Guns[i];
            if (gun is null || !gun)
            {
                Debug.LogError("GunHanddle: weapon entry " + i + " is empty");
                continue;
            }
            if (FPScamera is null || !FPScamera) continue;
            gun.NormalCamera = FPScamera;
            gun.fovTemp = FPScamera.fieldOfView;
        }

        var data = game_data.Instance;
        temp = data.ist_weapon_no;
        if (temp <= 0)
        {
            data.ist_weapon_no = 1;
            data.ist_clip_size = 1;
            data.ist_damage = 1;
            data.ist_stability = 1;
            temp = 1;
        }
        temp = Equipped(temp);
        SwitchGun(temp);
    }

    /// <summary>The player chose a new field of view for the unzoomed view: every weapon returns to it,
    /// and the view takes it now unless the scope is up.</summary>
    public void set_normal_fov(float fov)
    {
        for (int i = 0; i < Guns.Count; i++)
            if (Guns[i] is not null && Guns[i]) Guns[i].fovTemp = fov;
        if (!Gun.Zooming && FPScamera is not null && FPScamera) FPScamera.fieldOfView = fov;
    }

    /// <summary>The rack's entry for weapon <paramref name="n"/>, or the first owned weapon when the rack has none.</summary>
    private int Equipped(int n)
    {
        if (n > 0 && n < Guns.Count && Guns[n] is not null && Guns[n]) return n;
        if (Guns.Count <= game_data.FirstOwnedWeapon) return n;
        LoadedValues.Report(SavedValues.FileName, StoredKeys.weapon_sel_1, $"{n} is not a weapon of this game (1..{Guns.Count - 1}); weapon {game_data.FirstOwnedWeapon} (the first owned) is used");
        return game_data.FirstOwnedWeapon;
    }

    public void Zoom()
    {
        if (CurrentGun is not null && CurrentGun) CurrentGun.Zoom();
    }

    public void Shoot()
    {
        if (CurrentGun is not null && CurrentGun) CurrentGun.Shoot();
    }

    public void Reload()
    {
        if (CurrentGun is not null && CurrentGun) CurrentGun.Reload();
    }

    public void ZoomAdjust(int delta)
    {
        if (CurrentGun is not null && CurrentGun) CurrentGun.ZoomDelta(delta);
    }

    public void HoldBreath(int value)
    {
        if (CurrentGun is null || !CurrentGun || CurrentGun.FPSmotor is null || !CurrentGun.FPSmotor) return;
        CurrentGun.FPSmotor.breathHolderValtarget = value;
    }

    /// <summary>Hides every weapon and shows the one at <paramref name="index"/>, if there is one.</summary>
    public void SwitchGun(int index)
    {
        // the rack follows the view: with the player's camera switched off nothing changes
        if (FPScamera is not null && FPScamera && !FPScamera.enabled) return;
        for (int i = 0; i < Guns.Count; i++)
            if (Guns[i] is not null && Guns[i]) Guns[i].SetActive(false);
        if (index < 0 || index >= Guns.Count)
        {
            Debug.LogWarning("GunHanddle: there is no weapon " + index + " among " + Guns.Count);
            return;
        }
        var gun = Guns[index];
        if (gun is null || !gun) return;
        GunIndex = index;
        CurrentGun = gun;
        gun.SetActive(true);
    }

    /// <summary>The HUD's switch button: the rocket launcher and the equipped weapon take turns.</summary>
    public void SwitchGun()
    {
        if (temp == GunIndex)
        {
            SwitchGun(0);
            return;
        }
        temp = Equipped(game_data.Instance.ist_weapon_no);
        SwitchGun(temp);
    }

    /// <summary>A soldier killed the player at close range.</summary>
    public void hide_gun()
    {
        Gun.Zooming = false;
        if (CurrentGun is not null && CurrentGun) CurrentGun.gameObject.SetActive(false);
    }
}
