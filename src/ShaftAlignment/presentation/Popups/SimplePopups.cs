using Platform;

namespace ShaftAlignment.Popups
{
    /// <summary>The first-start settings popup: follows its state; nothing in the system opens it.</summary>
    public class SettingsPopup : Popup
    {
        private AppModel? model;

        protected override void Start()
        {
            model = Model;
            if (model is not null)
            {
                model.OnFirstSettingsPopupChanged += OnStateChanged;
            }
        }

        protected override void OnDestroy()
        {
            if (model is not null)
            {
                model.OnFirstSettingsPopupChanged -= OnStateChanged;
            }
        }

        private void OnStateChanged(object? sender, AppModel.PopupState state) => ShowOrHide(state);
    }

    /// <summary>Asks which target values to enter: at the feet or at the coupling.</summary>
    public class TargetValuesPopup : Popup
    {
        private AppModel? model;

        public void MakeFeetChoice()
        {
            SetState(AppModel.PopupState.INACTIVE);
            Context.DoAction(Actions.ID.NavigateToTargetValuesFeet, null);
        }

        public void MakeCouplingChoice()
        {
            SetState(AppModel.PopupState.INACTIVE);
            Context.DoAction(Actions.ID.NavigateToTargetValuesCoupling, null);
        }

        protected override void Start()
        {
            model = Model;
            if (model is not null)
            {
                model.OnTargetValuesPopupChanged += OnStateChanged;
            }
        }

        protected override void OnDestroy()
        {
            if (model is not null)
            {
                model.OnTargetValuesPopupChanged -= OnStateChanged;
            }
        }

        private static void SetState(AppModel.PopupState state)
        {
            if (Model is { } m)
            {
                m.TargetValuesPopup = state;
            }
        }

        private void OnStateChanged(object? sender, AppModel.PopupState state) => ShowOrHide(state);
    }

    /// <summary>Confirms measuring again.</summary>
    public class ConfirmRemeasurePopup : Popup
    {
        private AppModel? model;

        /// <summary>Resamples first (the handler does so while the state is still active), then closes.</summary>
        public void Remeasure()
        {
            Context.DoAction(Actions.ID.Resample, null);
            SetState(AppModel.PopupState.INACTIVE);
        }

        public void CancelRemeasure() => SetState(AppModel.PopupState.INACTIVE);

        protected override void Start()
        {
            model = Model;
            if (model is not null)
            {
                model.OnConfirmationPopupChanged += OnStateChanged;
            }
        }

        protected override void OnDestroy()
        {
            if (model is not null)
            {
                model.OnConfirmationPopupChanged -= OnStateChanged;
            }
        }

        private static void SetState(AppModel.PopupState state)
        {
            if (Model is { } m)
            {
                m.ConfirmRemeasurePopup = state;
            }
        }

        private void OnStateChanged(object? sender, AppModel.PopupState state) => ShowOrHide(state);
    }

    /// <summary>Confirms resetting the whole measurement set up on the configuration screen.</summary>
    public class ConfirmResetPopup : Popup
    {
        private AppModel? model;

        /// <summary>What the reset confirmation calls on the configuration screen.</summary>
        public interface IConfiguration
        {
            void ResetAll();
        }

        /// <summary>The configuration screen whose <c>ResetAll</c> the confirmation runs; set in the scene.</summary>
        public IConfiguration? configuration { get; set; }

        public void Reset()
        {
            if (configuration is null)
            {
                Log.Warning("The reset was confirmed, but no configuration screen is set to reset.");
            }
            else
            {
                configuration.ResetAll();
            }

            SetState(AppModel.PopupState.INACTIVE);
        }

        public void CancelReset() => SetState(AppModel.PopupState.INACTIVE);

        protected override void Start()
        {
            model = Model;
            if (model is not null)
            {
                model.OnResetPopupChanged += OnStateChanged;
            }
        }

        protected override void OnDestroy()
        {
            if (model is not null)
            {
                model.OnResetPopupChanged -= OnStateChanged;
            }
        }

        private static void SetState(AppModel.PopupState state)
        {
            if (Model is { } m)
            {
                m.ConfirmResetPopup = state;
            }
        }

        private void OnStateChanged(object? sender, AppModel.PopupState state) => ShowOrHide(state);
    }

    /// <summary>A guide picture shown by a control set in the scene; no behaviour of its own.</summary>
    public class SoftGuideRight : Popup
    {
    }

    /// <summary>
    /// Asks whether to go on to the shims or to save. It has no state in the model: the controls it is
    /// bound to in the scene show and hide it, and handle its two events.
    /// </summary>
    public class ConfirmShimsPopup : DismissablePopup
    {
        public UiEvent OnChooseShimsEvent { get; set; } = new();

        public UiEvent OnChooseSaveEvent { get; set; } = new();

        public void ChooseShims() => OnChooseShimsEvent.Invoke();

        public void ChooseSave() => OnChooseSaveEvent.Invoke();
    }
}

namespace ShaftAlignment
{
    /// <summary>Says that the server did not accept the user.</summary>
    public class WrongCredentialsPopup : Popup
    {
        private AppModel? model;

        public void CloseButtonOnClick()
        {
            if (Model is { } m)
            {
                m.WrongCredentialsPopup = AppModel.PopupState.INACTIVE;
            }
        }

        protected override void Start()
        {
            model = Model;
            if (model is not null)
            {
                model.OnWrongCredentialsPopupChanged += OnStateChanged;
            }
        }

        protected override void OnDestroy()
        {
            if (model is not null)
            {
                model.OnWrongCredentialsPopupChanged -= OnStateChanged;
            }
        }

        private void OnStateChanged(object? sender, AppModel.PopupState state) => ShowOrHide(state);
    }

    /// <summary>Says that the device has no network.</summary>
    public class NoInternetPopup : Popup
    {
        private AppModel? model;

        public void CloseButtonOnClick()
        {
            if (Model is { } m)
            {
                m.NoInternetPopup = AppModel.PopupState.INACTIVE;
            }
        }

        protected override void Start()
        {
            model = Model;
            if (model is not null)
            {
                model.OnNoInternetPopupChanged += OnStateChanged;
            }
        }

        protected override void OnDestroy()
        {
            if (model is not null)
            {
                model.OnNoInternetPopupChanged -= OnStateChanged;
            }
        }

        private void OnStateChanged(object? sender, AppModel.PopupState state) => ShowOrHide(state);
    }

    /// <summary>
    /// The first-start choice of the unit system. It shows itself when it starts while the stored
    /// first-activation flag is set, and does not follow its state in the model.
    /// </summary>
    public class UnitSystemChoicePopup : Popup
    {
        public void ChooseMM() => Choose(Actions.ID.setMM);

        public void ChooseInch() => Choose(Actions.ID.setInch);

        protected override void Start()
        {
            if (PersistentUserPreferences.FirstActivation)
            {
                Show();
            }
            else
            {
                Hide();
            }
        }

        private void Choose(Actions.ID unitAction)
        {
            Context.DoAction(unitAction, null);
            if (Model is { } m)
            {
                m.UnitSystemChoicePopup = AppModel.PopupState.INACTIVE;
            }

            Hide();
            PersistentUserPreferences.FirstActivation = false;
        }
    }
}
