namespace com.qorv.game
{
    /// <summary>The picker of a host without file dialogs (the headless host): every request ends with <see cref="PictureFileOutcome.NoDialog"/>.</summary>
    public sealed class NoPictureFileDialog : IPictureFilePicker
    {
        public Task<PictureFileChoice> PickPictureAsync() =>
            Task.FromResult(PictureFileChoice.NoDialog("this host has no file dialog"));
    }
}
