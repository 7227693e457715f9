using AnvilRider.Game.Units;
using AnvilRider.Platform.Core;

namespace AnvilRider.Game.Models;

/// <summary>
/// Unit bodies from the model files: the unit's root gets the model's rig (and its gear pieces),
/// and the visual root "Model" is handed back. A key without a model file gets a stand-in body.
/// </summary>
public sealed class ModelUnitFactory : IUnitModelFactory
{
    private readonly ModelBuilder _builder;
    private readonly IUnitModelFactory _fallback = new PrimitiveUnitModelFactory();

    public ModelUnitFactory(ModelBuilder builder) => _builder = builder;

    public GameObject BuildModel(string modelKey, GameObject unitRoot)
    {
        if (!_builder.Catalog.Contains(modelKey))
        {
            unitRoot.World.Log.Warning($"[ModelUnitFactory] No model file for '{modelKey}'; a stand-in body is used.");
            return _fallback.BuildModel(modelKey, unitRoot);
        }
        return _builder.BuildInto(modelKey, unitRoot).Part(UnitModelParts.MODEL)!.GameObject;
    }

    public GameObject? BuildHeldWeapon(string weaponModelKey, Transform hand)
    {
        if (!_builder.Catalog.Contains(weaponModelKey))
        {
            hand.World.Log.Warning($"[ModelUnitFactory] No model file for the weapon '{weaponModelKey}'; it is not drawn.");
            return null;
        }
        var weapon = hand.GameObject.CreateChild(weaponModelKey);
        _builder.BuildInto(weaponModelKey, weapon);
        return weapon;
    }
}
