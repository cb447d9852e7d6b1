namespace Shopkeeper.Engine.Data;

/// <summary>A component whose scene data has a rule that field types cannot say (a pile needs at least one place
/// among its children). The loader asks once every reference is set; a problem refuses the level with the object,
/// the component and the field named.</summary>
public interface ISceneDataCheck
{
    /// <summary>Null when the data is sound; otherwise the field at fault and what was expected and found.</summary>
    (string Field, string Problem)? CheckSceneData();
}
