using System.Text.Json.Nodes;
using Orvantis.Engine.Packs;
using Orvantis.Engine.Scene;
using Orvantis.Looks;

namespace Orvantis.Client;

// Where the 3D looks from the art packs meet the 2D scene. A look is a child of its object's sprite and the
// sprite is only switched off once the look exists; while a pack is missing or failed the sprite stays.
public partial class Клиент
{
    /// <summary>The portions in which an asteroid look shows what is left of the rock.</summary>
    public const int LOOKS_ROCK_PORTIONS = 40;

    /// <summary>Builds, rebuilds or drives a ship's 3D look over its sprite.</summary>
    public void LooksDress(ГоКорабль к, string hull, JsonObject? look, float thrust)
    {
        // The key is JSON text: made once per look description that arrives, not once a frame.
        LooksWhole("modules", _takeModules ??= TakeModules);
        if (!ReferenceEquals(к.lookOf, look) || к.lookOfModules != looksModules)
        {
            к.lookKey = ShipLookKey(look);
            (к.lookOf, к.lookOfModules) = (look, looksModules);
        }
        string key = к.lookKey;
        if (к.look is not null && (!SceneObject.Alive(к.look) || к.lookModules != key))
        {
            if (SceneObject.Alive(к.look)) к.look.Destroy();
            к.look = null;
        }
        if (к.look is not null)
        {
            if (к.look.Get<LooksShip>() is { } ship) ship.thrust = float.IsFinite(thrust) ? Math.Clamp(thrust, 0, 1) : 0;
            return;
        }
        SceneObject? made = ShipLookMake(hull, look);
        if (made is null) return;
        LooksPut(made, к.тело);
        к.look = made;
        к.lookModules = key;
    }

    /// <summary>Puts a drone's 3D look over its sprite (once; a drone look is never rebuilt).</summary>
    public void LooksDressDrone(ГоКорабль д, string name)
    {
        LooksWhole("drones", _takeDrones ??= TakeDrones);
        if (SceneObject.Alive(д.look) || !looksDrones || string.IsNullOrEmpty(name)) return;
        SceneObject? made = LooksStore.MakeDrone(сцена, name);
        if (made is null) return;
        LooksPut(made, д.тело);
        д.look = made;
    }

    /// <summary>How many of the rock's portions a share of what is left shows: 1 to 40, halves to even.</summary>
    public static int LooksRockLeft(float share)
    {
        if (!float.IsFinite(share)) share = 1;
        double left = Math.Round((double)share * LOOKS_ROCK_PORTIONS, MidpointRounding.ToEven);
        return (int)Math.Clamp(left, 1, LOOKS_ROCK_PORTIONS);
    }

    /// <summary>Puts a 3D asteroid showing what is left of it, or a gas cloud, over the rock's sprite.</summary>
    public void LooksDressRock(ГоКамень г, string ore, long id, float share)
    {
        if (г.gas is not null) return;
        int variant = LooksRock.Remainder(id, 4);
        if ((looksIndex?["gas"] as JsonObject)?.ContainsKey(ore) == true)
        {
            ArtPack? cloud = LooksBundle("gas", ore);
            if (cloud is null) return;
            LooksGas? gas = LooksStore.MakeGas(сцена, cloud, variant);
            if (gas is null) return;
            г.gas = gas.Object;
            LooksPut(gas.Object, г.р);
            return;
        }
        int left = LooksRockLeft(share);
        if (SceneObject.Alive(г.look))
        {
            if (left != г.lookLeft)
            {
                г.lookLeft = left;
                г.look!.Get<LooksRock>()?.Show(left);
            }
            return;
        }
        ArtPack? pack = LooksBundle("rocks", ore);
        if (pack is null) return;
        LooksRock? rock = LooksStore.MakeRock(сцена, pack, variant, left);
        if (rock is null) return;
        г.look = rock.Object;
        г.lookLeft = left;
        LooksPut(rock.Object, г.р);
    }

    /// <summary>Puts one of the eight wreck looks over a wreck's sprite.</summary>
    public void LooksDressWreck(SceneObject wreck, int seed)
    {
        if (wreck.GetInChildren<LooksWreck>(includeInactive: true) is not null) return;
        if (wreck.Get<SpriteRenderer>() is not { } sprite) return;
        ArtPack? pack = LooksBundle("wrecks", seed.ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (pack is null) return;
        LooksWreck? look = LooksStore.MakeWreck(сцена, pack);
        if (look is null) return;
        LooksPut(look.Object, sprite);
    }
}
