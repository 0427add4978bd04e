// Content pages: upload progress, waiting for transcodes, the visual editor of rich pages.
// Every form works without this file; it only shows more while things happen.

// An upload form (class "upload") is sent by XMLHttpRequest so its progress shows; a file past the server's limit
// is refused before a byte is sent. The server answers with the page the form came from (after a redirect), which
// replaces this one, so its message shows as after a plain submit.
document.addEventListener("submit", (event) => {
    const form = event.target;
    if (!(form instanceof HTMLFormElement) || !form.classList.contains("upload") || event.defaultPrevented) return;
    const input = form.querySelector("input[type=file]");
    const file = input && input.files && input.files[0];
    const box = form.querySelector(".upload-progress");
    const bar = box && box.querySelector("progress");
    const status = box && box.querySelector(".upload-status");
    if (!file || !box || !window.FormData) return;
    const limit = Number(form.dataset.limit || 0);
    event.preventDefault();
    box.hidden = false;
    if (limit > 0 && file.size > limit) {
        status.textContent = "文件超过上传上限 " + (form.dataset.limitText || "") + "，未上传";
        status.classList.add("danger");
        return;
    }
    status.classList.remove("danger");
    const request = new XMLHttpRequest();
    request.open("POST", form.action);
    request.upload.addEventListener("progress", (e) => {
        if (!e.lengthComputable) return;
        const percent = Math.floor(e.loaded * 100 / e.total);
        bar.value = percent;
        status.textContent = percent < 100 ? "上传中 " + percent + "%" : "上传完成，正在检查文件…";
    });
    request.addEventListener("load", () => {
        document.open();
        document.write(request.responseText);
        document.close();
    });
    request.addEventListener("error", () => {
        status.textContent = "上传中断，请检查网络后重试";
        status.classList.add("danger");
        form.querySelectorAll("button").forEach((b) => { b.disabled = false; });
    });
    form.querySelectorAll("button").forEach((b) => { b.disabled = true; });
    status.textContent = "上传中 0%";
    request.send(new FormData(form));
});

// While a video is being transcoded the page looks again every few seconds (unless the editor is typing).
if (document.querySelector("[data-processing]")) {
    setInterval(() => {
        const busy = document.activeElement && ["INPUT", "TEXTAREA", "SELECT"].includes(document.activeElement.tagName);
        if (!busy && !document.querySelector(".upload-progress:not([hidden])")) window.location.reload();
    }, 3000);
}

// The visual editor: what is typed or pasted there (a word processor pastes HTML) goes into the HTML box, and
// what is written in the box shows there. The server decides what is kept.
document.querySelectorAll(".rich-editor").forEach((editor) => {
    const source = editor.querySelector(".rich-source");
    const visual = editor.querySelector(".rich-visual");
    if (!source || !visual) return;
    visual.hidden = false;
    visual.innerHTML = source.value;
    visual.addEventListener("input", () => { source.value = visual.innerHTML; });
    source.addEventListener("input", () => { visual.innerHTML = source.value; });
});
