namespace KivLib;

/// <summary>Marks the run state that one node keeps for one agent.</summary>
public interface IKivTreeNodeContext;
