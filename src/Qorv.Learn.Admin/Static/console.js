// The console works without this file; it only adds small conveniences.
// A button with data-confirm asks before its form is sent (delete, disable, reset a password).
document.addEventListener("submit", (event) => {
    const button = event.submitter;
    const question = (button && button.dataset.confirm) || event.target.dataset.confirm;
    if (question && !window.confirm(question)) event.preventDefault();
});
