using Ridgeline.Engine.Core;
using Ridgeline.Engine.Devices;
using Ridgeline.Engine.UI;

/// <summary>Shows a notice while the device has no network connection, looking again every few seconds.</summary>
public class InternetChecker : Behaviour
{
    /// <summary>The notice's text while there is no connection.</summary>
    public const string NoConnectionText = "Adventure paused! Please connect to the internet";

    [Header("UI Elements")]
    [SerializeField] private SceneObject? noInternetPanel;
    [SerializeField] private Label? noInternetText;

    [Header("Settings")]
    [SerializeField] private float checkInterval = 2.0f;

    private bool isInternetAvailable = true;

    /// <summary>The notice panel, for scenes that build it in code.</summary>
    public SceneObject? NoInternetPanel
    {
        get => noInternetPanel;
        set => noInternetPanel = value;
    }

    /// <summary>The notice's text label, for scenes that build it in code.</summary>
    public Label? NoInternetText
    {
        get => noInternetText;
        set => noInternetText = value;
    }

    /// <summary>Seconds between two checks.</summary>
    public float CheckInterval
    {
        get => checkInterval;
        set => checkInterval = value;
    }

    /// <summary>The result of the last check.</summary>
    public bool IsInternetAvailable => isInternetAvailable;

    protected override void Awake()
    {
        CheckInternet();
        UpdateUI(isInternetAvailable);
        InvokeRepeating("CheckInternet", CheckInternet, 0f, checkInterval);
    }

    private void CheckInternet()
    {
        isInternetAvailable = World.Device.InternetReachability != NetworkReachability.NotReachable;
        UpdateUI(isInternetAvailable);
    }

    private void UpdateUI(bool internetStatus)
    {
        if (noInternetPanel != null)
            noInternetPanel.SetActive(!internetStatus);
        if (noInternetText != null)
            noInternetText.Text = internetStatus ? "" : NoConnectionText;
    }

    protected override void OnApplicationQuit() => CancelInvoke("CheckInternet");
}
