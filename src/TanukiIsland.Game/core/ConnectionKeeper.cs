using System.Collections;

namespace TanukiIsland.Game.Core;

/// <summary>
/// The game manager's connection: the internet check at start and on every frame, the connection
/// dialog while there is none, the loading dialog and the remote configuration's read.
/// </summary>
public sealed class ConnectionKeeper
{
    private readonly GameManager _gm;
    /// <summary>An internet check is in flight; only one runs at a time.</summary>
    private bool _isCheckingNetwork;

    public ConnectionKeeper(GameManager gm) => _gm = gm;

    public FBRemoteConfig? fbRemoteConfig;
    public SceneObject? networkDialog, insLoadingDialog;
    /// <summary>The network is confirmed (not just reachable).</summary>
    public bool isRealNetwork;
    /// <summary>A check after a lost connection has confirmed the network again.</summary>
    public bool isCalledOnce3;

    /// <summary>At start: the loading dialog and the remote read, or without a network the connection dialog first.</summary>
    public void Begin()
    {
        if (!Utilties.IsNetworkReachability())
        {
            _gm.StartSequence(NetworkCheckDialog());
            return;
        }
        BeginRemoteRead();
        isRealNetwork = true;
    }

    private void BeginRemoteRead()
    {
        fbRemoteConfig = new FBRemoteConfig();
        MakeLoadingDialog();
        fbRemoteConfig.Init(_gm.InitGame);
    }

    private void MakeLoadingDialog()
    {
        if (_gm.loadDialog == null || _gm.mainCanvas == null) return;
        insLoadingDialog = _gm.Scene.Instantiate(_gm.loadDialog, (_gm.dialogParent ?? _gm.mainCanvas).Transform);
        insLoadingDialog.GetComponent<Loading>()?.Init();
    }

    /// <summary>
    /// The frame's connectivity step: false while the network is unreachable (the connection dialog
    /// shows) or not yet confirmed again (one check runs at a time).
    /// </summary>
    public bool Confirmed()
    {
        if (!Utilties.IsNetworkReachability())
        {
            _gm.StartSequence(NetworkCheckDialog());
            isCalledOnce3 = false;
            isRealNetwork = false;
            return false;
        }
        if (isRealNetwork) return true;
        if (!_isCheckingNetwork)
        {
            _isCheckingNetwork = true;
            _gm.StartSequence(Utilties.CheckNetWork(FinishedCheckInternetAccess, 3000));
        }
        return false;
    }

    public IEnumerator NetworkCheckDialog()
    {
        if (networkDialog != null && !networkDialog.IsDestroyed) yield break;
        var template = _gm.communicatingCheckDialog;
        var canvas = _gm.mainCanvas;
        if (template == null || canvas == null) yield break;
        networkDialog = _gm.Scene.Instantiate(template, (_gm.dialogParent ?? canvas).Transform);
        var anim = networkDialog.GetComponentInChildren<Animator>(includeInactive: true);
        if (anim != null) _gm.animManager?.DialogPanelOpen(anim);
        AudioManager.PlaySE(CuePath.Button);
        while (!_gm.Idle) yield return null;
        Time.TimeScale = 0;
    }

    public void FinishedCheckInternetAccess(bool isSuccess)
    {
        _isCheckingNetwork = false;
        if (!isSuccess) { isRealNetwork = false; return; }
        bool dialogOpen = networkDialog != null && !networkDialog.IsDestroyed;
        if (isCalledOnce3) return;
        if (dialogOpen) networkDialog!.GetComponent<Dialog>()?.OnDialogCancel();
        else if (fbRemoteConfig != null)
        {
            // A check that succeeds after the player closed the connection dialog still confirms the network.
            isRealNetwork = true;
            return;
        }
        isCalledOnce3 = true;
        isRealNetwork = true;
        if (insLoadingDialog == null || insLoadingDialog.IsDestroyed)
        {
            if (fbRemoteConfig == null || fbRemoteConfig.isReadState == FBRemoteConfig.READ_STATE.NONE) MakeLoadingDialog();
        }
        if (fbRemoteConfig == null)
        {
            fbRemoteConfig = new FBRemoteConfig();
            fbRemoteConfig.Init(_gm.InitGame);
        }
    }
}
