using Ridgeline.Platform;

namespace Ridgeline.Game;

/// <summary>
/// On a menu screen: restarts the house-ad downloads that have not completed yet. The downloads it
/// starts run as its own routines, so they end when its screen is left.
/// </summary>
public class ServerCalling : Behaviour
{
    private Get_Data_From_Server? server;

    protected override void Awake() => Find();
    protected override void OnEnable() => Find();

    private void Find() => server = GameObject.FindWithTag("ads_obj")?.GetComponent<Get_Data_From_Server>();

    protected override void Start()
    {
        if (server is null) return;
        if (!server.LinksGot)
        {
            StartCoroutine(server.DownloadNativeGameID());
            return;
        }
        if (!server.NativeIconGot) StartCoroutine(server.CallToDownloadNativeIcons());
        if (Get_Data_From_Server.inst_counter <= 1) StartCoroutine(server.DownloadInstImage());
    }
}
