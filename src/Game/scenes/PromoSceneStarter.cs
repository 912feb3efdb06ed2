using System.Collections;
using AirtimeRush.Engine;

namespace AirtimeRush;

/// <summary>
/// Shows the promotion screen when the downloader has its first pictures and icons, or after six
/// seconds of real time (at once when no server is set).
/// </summary>
public sealed class PromoSceneStarter : Behaviour
{
    public SceneObject? content;
    public SceneObject? waiting;
    public float max_wait = 6f;

    protected override void OnActivate() => StartRoutine(Wait_For_Downloads());

    private IEnumerator Wait_For_Downloads()
    {
        var d = World.Find(Tags.ads_obj)?.GetComponent<Get_Data_From_Server>();
        float until = Clock.RealTime + max_wait;
        while (d != null && d.HasServer && Clock.RealTime < until && (Get_Data_From_Server.inst_counter < 1 || Get_Data_From_Server.native_counter < 2))
            yield return Wait.Frame;
        waiting?.SetActive(false);
        content?.SetActive(true);
    }
}
