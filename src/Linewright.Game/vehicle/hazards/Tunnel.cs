using Linewright.Runtime.Physics;
using Linewright.Runtime.Scene;

namespace Linewright.Game.Vehicle;

/// <summary>
/// One mouth of a tunnel pair: a tagged object entering it comes out at the other mouth's exit.
/// The pair remembers the last object it carried, so that object is not sent straight back.
/// </summary>
public class Tunnel : Component
{
    public Tunnel otherTunnel;
    public Transform otherTunnelTrans;
    public string[] listTag = { "Car" };
    public SceneObject teleObject;
    public bool isOneTime;

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        foreach (var t in listTag)
        {
            if (other.tag != t) continue;
            var go = other.sceneObject;
            if (otherTunnel != null && otherTunnelTrans != null && otherTunnel.RecieveTeleObject(go))
                go.transform.position = otherTunnelTrans.position;
            if (isOneTime)
            {
                var box = GetComponent<BoxCollider2D>();
                if (box != null) box.enabled = false;
            }
        }
    }

    /// <summary>False when the object is the one this pair carried last; otherwise remembers it in both mouths.</summary>
    public bool RecieveTeleObject(SceneObject go)
    {
        if (teleObject == go) return false;
        teleObject = go;
        if (otherTunnel != null) otherTunnel.teleObject = go;
        return true;
    }
}
