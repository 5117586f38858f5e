namespace KivEngine;

/// <summary>A reader's failure that has been placed in the asset's file.</summary>
internal sealed class AssetFaultException(AssetFault fault) : Exception(fault.Message)
{
    public AssetFault Fault { get; } = fault;
}
