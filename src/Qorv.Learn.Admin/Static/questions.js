// The question editor's picture fields: a chosen file is sent to the console's upload page at once (its token
// first, the file last, as every upload form sends), and the stored path it answers goes into the form's hidden
// field, which the question keeps when the form is saved.
document.querySelectorAll(".picture-slot").forEach((slot) => {
    const field = slot.querySelector("input[type=hidden]");
    const file = slot.querySelector(".slot-file");
    const picture = slot.querySelector(".slot-picture");
    const empty = slot.querySelector(".slot-empty");
    const status = slot.querySelector(".slot-status");
    const pick = slot.querySelector(".slot-pick");
    const show = (path) => {
        field.value = path;
        picture.hidden = !path;
        empty.hidden = !!path;
        if (path) picture.src = "/upFiles/" + path;
        else picture.removeAttribute("src");
        if (pick) pick.firstChild.textContent = path ? "更换图片" : "选择图片";
    };
    const tell = (text, bad) => {
        status.textContent = text;
        status.classList.toggle("danger", !!bad);
    };
    slot.querySelector(".slot-clear").addEventListener("click", () => { show(""); file.value = ""; tell(""); });
    file.addEventListener("change", async () => {
        const chosen = file.files && file.files[0];
        if (!chosen) return;
        const limit = Number(slot.dataset.limit || 0);
        if (limit > 0 && chosen.size > limit) { tell("文件超过上传上限 " + (slot.dataset.limitText || ""), true); return; }
        const body = new FormData();
        body.append("__form", slot.dataset.token);
        body.append("file", chosen);
        tell("上传中…");
        delete slot.dataset.state;
        try {
            const reply = await fetch(slot.dataset.upload, { method: "POST", body: body, credentials: "same-origin" });
            const json = await reply.json().catch(() => ({}));
            if (reply.ok && json.path) { show(json.path); tell("已上传"); slot.dataset.state = "done"; }
            else { tell(json.message || "上传失败", true); slot.dataset.state = "failed"; }
        } catch {
            tell("上传中断，请检查网络后重试", true);
            slot.dataset.state = "failed";
        } finally {
            file.value = "";
        }
    });
});
