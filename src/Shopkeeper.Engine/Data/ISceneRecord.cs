namespace Shopkeeper.Engine.Data;

/// <summary>A plain entry of scene data, given as a JSON object of its [SceneField] members (such as one task of a
/// character's list: <c>{ "kind": "GetItem", "at": "stall" }</c>). Its value-type members and its references declared
/// without '?' are required; its texts and its references declared with '?' may be left out. A copy of a template
/// gets copies of its entries, their references mapped as the component's own are.</summary>
public interface ISceneRecord
{
}
