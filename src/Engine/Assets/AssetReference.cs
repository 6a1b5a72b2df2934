namespace Ragbones.Engine;

/// <summary>A typed pointer to a registered asset, the kind of field a layout fills in place of the asset itself.</summary>
public sealed class AssetReference<T> where T : class
{
    public AssetReference(string address) => Address = address ?? "";

    public string Address { get; }
    /// <summary>False for an empty reference, which a layout may leave unset.</summary>
    public bool IsSet => Address.Length > 0;

    public override string ToString() => Address;
}
