using Engine;

// ==== AssembleToy (the avatar builder): delete this file when the real builder lands =====================
// Only what the mode screen calls, with the real names. It remembers the request and builds nothing, so the
// mode screen shows no avatar until the real builder replaces it.

public class AssembleToy : Component
{
    public SkeletonAnimation? skeletonAnimation;
    public int modelIDBuffer;
    public int typeBuffer;
    public Action? createCompleteCallback;

    public void Create(protocol.Part partList, int modelID, int type, Action? callback)
    {
        modelIDBuffer = modelID;
        typeBuffer = type;
        createCompleteCallback = callback;
    }

    public void SetLayer(int layer, string layerName) { }
}
