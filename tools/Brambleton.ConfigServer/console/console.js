// The Brambleton console: plain script, no build step. Every text from the server goes in as text, never as markup.
"use strict";

/**
 * Sent by api with each POST. start fills it from the session before any page function runs, so a
 * POST made earlier would carry an empty token.
 */
let csrf = "";

function $(id) { return document.getElementById(id); }

/**
 * Null and undefined leave the element empty, but 0 is written as "0", which the row numbers and
 * figures need.
 */
function el(tag, text, attributes) {
  const node = document.createElement(tag);
  if (text !== undefined && text !== null) node.textContent = String(text);
  for (const [name, value] of Object.entries(attributes || {})) node.setAttribute(name, value);
  return node;
}

/**
 * The type keeps a click from submitting a form around the button, since a button without one
 * submits by default.
 */
function button(text, onClick, attributes) {
  const b = el("button", text, Object.assign({ type: "button" }, attributes || {}));
  b.addEventListener("click", onClick);
  return b;
}

/**
 * An empty text hides the box. The kind becomes its CSS class and is "error" unless the caller
 * passes another, such as "ok".
 */
function say(text, kind) {
  const box = $("message");
  box.textContent = text || "";
  box.className = kind || "error";
  box.hidden = !text;
}

/**
 * Works on the text alone and converts no time zone: T10:20:30.123Z ends as 10:20:30. The second
 * pattern drops the Z of a time without a fraction.
 */
function when(iso) {
  return iso ? iso.replace("T", " ").replace(/\.\d+Z?$/, "").replace(/Z$/, "") : "";
}

/**
 * Having a body at all decides between GET and POST, so actions with nothing to send still pass
 * {}. A status outside 200 to 299 is thrown as an Error carrying the status and the server's
 * problem list, so callers handle refusals in catch.
 */
async function api(path, body) {
  const options = { method: body === undefined ? "GET" : "POST", headers: {}, credentials: "same-origin" };
  if (body !== undefined) {
    options.headers["Content-Type"] = "application/json";
    options.headers["X-CSRF-Token"] = csrf;
    options.body = JSON.stringify(body);
  }
  const response = await fetch("/console/api/" + path, options);
  let data = {};
  try { data = await response.json(); } catch (e) { data = { message: "The server answered " + response.status }; }
  if (!response.ok) {
    const error = new Error(data.message || ("The server answered " + response.status));
    error.status = response.status;
    error.problems = data.problems || [];
    throw error;
  }
  return data;
}

/**
 * Loads the session first, since it brings the token and decides between the sign-in form and the
 * page. The data-page attribute of the body then picks the page function; an unknown value loads
 * nothing further.
 */
async function start() {
  const session = await api("session");
  csrf = session.csrf;
  $("sign-out").hidden = !session.signedIn;
  $("sign-out").addEventListener("click", async () => { await api("sign-out", {}); location.href = "/console/"; });
  if (!session.signedIn) {
    $("sign-in").hidden = false;
    const form = $("sign-in-form");
    if (form) {
      if (!session.passwordSet) say("No admin password is set yet: run the server's set-password command on its machine.");
      form.addEventListener("submit", signIn);
    }
    return;
  }
  $("content").hidden = false;
  const page = document.body.dataset.page;
  if (page === "versions") await versionsPage();
  else if (page === "draft") await draftPage();
  else if (page === "texts") await textsPage();
  else if (page === "history") await historyPage();
}

async function signIn(event) {
  event.preventDefault();
  try {
    const result = await api("sign-in", { password: $("password").value });
    csrf = result.csrf;
    // The reload runs start again, which now finds a signed-in session and draws the page.
    location.reload();
  } catch (e) {
    say(e.message);
  }
}

/**
 * Runs work and reports its outcome in the message box. A failure is shown and turned into null
 * instead of being passed on, so a then after act runs in both cases: the version buttons redraw
 * their table even after a refusal. The done message is a text, or a function that builds one from
 * the result.
 */
async function act(work, done) {
  try {
    const result = await work();
    if (done) say(typeof done === "function" ? done(result) : done, "ok");
    return result;
  } catch (e) {
    say(e.message);
    return null;
  }
}

// ---- versions ----

async function versionsPage() {
  // The data is fetched before the rows are cleared, so a failed request leaves the old table in
  // place. The action buttons call this function again to redraw both tables.
  const data = await api("versions");
  const published = $("published").tBodies[0];
  published.replaceChildren();
  for (const v of data.published) {
    const row = el("tr", null, { "data-version": v.number });
    row.append(el("td", v.number), el("td", v.id));
    const state = el("td", (v.active ? "active" : "inactive") + (v.live ? ", live" : ""));
    if (v.live) state.className = "live";
    row.append(state, el("td", when(v.modified)));
    const actions = el("td");
    actions.append(button("New draft from " + v.number, () => act(async () => {
      const draft = await api("drafts", { from: v.key });
      location.href = "/console/draft.html?key=" + draft.key;
    })));
    if (!v.live) actions.append(button("Roll back to " + v.number, () => act(() => api("versions/" + v.key + "/rollback", {}), "The game now takes " + v.number).then(versionsPage)));
    actions.append(v.active
      ? button("Deactivate", () => act(() => api("versions/" + v.key + "/deactivate", {}), v.number + " is off").then(versionsPage))
      : button("Activate", () => act(() => api("versions/" + v.key + "/activate", {}), v.number + " is on").then(versionsPage)));
    row.append(actions);
    published.append(row);
  }
  const drafts = $("drafts").tBodies[0];
  drafts.replaceChildren();
  for (const d of data.drafts) {
    const row = el("tr", null, { "data-draft": d.key });
    row.append(el("td", d.label), el("td", d.basedOn || ""), el("td", when(d.modified)));
    // Five problems show the first two and " and 3 more".
    row.append(el("td", d.problems.length === 0 ? "play it" : "refuse it: " + d.problems.slice(0, 2).join("; ") + (d.problems.length > 2 ? " and " + (d.problems.length - 2) + " more" : "")));
    const actions = el("td");
    const edit = el("a", "Edit", { href: "/console/draft.html?key=" + d.key });
    actions.append(edit, button("Delete", () => { if (confirm("Delete " + d.label + "?")) act(() => api("drafts/" + d.key + "/delete", {}), d.label + " deleted").then(versionsPage); }));
    row.append(actions);
    drafts.append(row);
  }
  // appendChild returns the new row, so the cell goes into it; it spans the five columns that a
  // draft's row fills.
  if (data.drafts.length === 0) drafts.appendChild(el("tr")).append(el("td", "No drafts. Copy a published version to start one.", { colspan: "5" }));
}

// ---- a draft ----

let draftKey = 0;
/**
 * The sheet on show. With draftKey it tells setCell and changeRows what to edit, so openSheet sets
 * it before it draws any inputs.
 */
let currentSheet = "";

/**
 * Serves drafts and published versions alike: the key comes from the address, and info.draft
 * decides whether the editing controls appear and the cells become inputs.
 */
async function draftPage() {
  draftKey = Number(new URLSearchParams(location.search).get("key"));
  const info = await api("versions/" + draftKey);
  $("title").textContent = info.draft ? "Draft " + info.key + (info.basedOn ? " (copied from " + info.basedOn + ")" : "") : "Version " + info.number + " (published, read only)";
  $("publish").hidden = !info.draft;
  $("forecast-panel").hidden = !info.draft;
  $("add-row").hidden = !info.draft;
  showProblems(info.problems);
  const list = $("sheet-list");
  list.replaceChildren();
  for (const name of info.sheets) {
    const link = el("a", name, { href: "#" + name, "data-sheet": name });
    // The click opens the sheet in place and leaves the address as it was; the href still lets a
    // new tab open on that sheet through the hash read below.
    link.addEventListener("click", (e) => { e.preventDefault(); openSheet(name, info.draft); });
    list.append(link);
  }
  $("publish").addEventListener("click", () => act(async () => {
    const version = await api("drafts/" + draftKey + "/publish", {});
    // Reached only when publishing succeeded, because api throws otherwise; after a refusal the
    // button can be used again.
    $("publish").disabled = true;
    return version;
  }, (v) => "Published as " + v.number + "; the game takes it at its next start"));
  // Adding concerns no existing row, hence -1.
  $("add-row").addEventListener("click", () => changeRows("add", -1));
  $("forecast-form").addEventListener("submit", runForecast);
  const first = decodeURIComponent(location.hash.slice(1)) || info.sheets[0];
  if (first) await openSheet(first, info.draft);
}

/**
 * Replaces the whole list, so it can be called after each edit with the server's latest answer.
 * With 23 problems it shows 20 and "and 3 more"; with none it hides the box.
 */
function showProblems(problems) {
  const box = $("problems");
  box.replaceChildren();
  box.hidden = problems.length === 0;
  if (problems.length === 0) return;
  box.append(el("p", "The game would refuse this draft (it would play its shipped sheets instead), so it cannot be published yet:"));
  const list = el("ul");
  for (const p of problems.slice(0, 20)) list.append(el("li", p));
  if (problems.length > 20) list.append(el("li", "and " + (problems.length - 20) + " more"));
  box.append(list);
}

async function openSheet(name, editable) {
  currentSheet = name;
  for (const link of $("sheet-list").children) link.classList.toggle("current", link.dataset.sheet === name);
  $("sheet-name").textContent = name;
  $("sheet-hint").hidden = !editable;
  const table = await api("versions/" + draftKey + "/sheets/" + encodeURIComponent(name));
  drawTable(table, editable);
}

/**
 * Expects each row's cells in the order of table.columns, since a cell finds its column by index.
 * The handlers keep the row number they were drawn with, so the table has to be drawn anew
 * whenever rows shift.
 */
function drawTable(table, editable) {
  const head = $("rows").tHead;
  head.replaceChildren();
  const headRow = el("tr");
  headRow.append(el("th", "#"));
  for (const c of table.columns) headRow.append(el("th", c));
  if (editable) headRow.append(el("th", ""));
  head.append(headRow);
  const body = $("rows").tBodies[0];
  body.replaceChildren();
  table.rows.forEach((cells, r) => {
    const row = el("tr");
    row.append(el("th", r));
    cells.forEach((value, c) => {
      const cell = el("td");
      if (editable) {
        const input = el("input", null, { "aria-label": table.columns[c] + " of row " + r, "data-row": r, "data-column": table.columns[c] });
        input.value = value;
        // Holds the last value known to be stored; Escape and a refused save both return to it.
        input.dataset.saved = value;
        // Enter leaves the field, which fires change and so saves an edited value.
        input.addEventListener("keydown", (e) => { if (e.key === "Enter") input.blur(); if (e.key === "Escape") { input.value = input.dataset.saved; input.blur(); } });
        input.addEventListener("change", () => setCell(input, r, table.columns[c]));
        cell.append(input);
      } else {
        cell.textContent = value;
      }
      row.append(cell);
    });
    if (editable) row.appendChild(el("td")).append(button("Remove", () => changeRows("remove", r), { "aria-label": "Remove row " + r }));
    body.append(row);
  });
}

/**
 * Saves one cell as typed text. Two outcomes differ here: a refused save throws and the input goes
 * back to its saved value, while an accepted one may still return problems that keep the draft
 * from being published.
 */
async function setCell(input, row, column) {
  try {
    const result = await api("drafts/" + draftKey + "/cell", { sheet: currentSheet, row: row, column: column, value: input.value });
    input.dataset.saved = input.value;
    input.classList.remove("refused");
    showProblems(result.problems);
    say("Saved " + currentSheet + " row " + row + " " + column + " = " + input.value, "ok");
  } catch (e) {
    input.classList.add("refused");
    say(e.message);
    input.value = input.dataset.saved;
  }
}

async function changeRows(action, row) {
  try {
    const result = await api("drafts/" + draftKey + "/rows", { sheet: currentSheet, action: action, row: row });
    // Drawn from the table in the answer: after row 2 is removed the former row 3 is row 2, and
    // the old buttons would name the wrong row.
    drawTable(result.table, true);
    showProblems(result.problems);
    say(action === "add" ? "Row added" : "Row " + row + " removed", "ok");
  } catch (e) {
    say(e.message);
  }
}

/**
 * Starts a forecast on the server, then asks for its state until it is "done" or "failed". A
 * refused start makes act return null, and the panel stays as it was.
 */
async function runForecast(event) {
  event.preventDefault();
  const started = await act(() => api("drafts/" + draftKey + "/forecast", { days: Number($("days").value), seeds: Number($("seeds").value) }));
  if (!started) return;
  $("forecast").disabled = true;
  $("forecast-progress").hidden = false;
  $("forecast-result").hidden = true;
  let forecast = started;
  while (!["done", "failed"].includes(forecast.state)) {
    $("forecast-progress").value = forecast.progress;
    // Progress is a fraction: 0.42 shows as 42 %.
    $("forecast-state").textContent = forecast.state + " " + Math.round(forecast.progress * 100) + " %";
    // One second between requests keeps the loop from flooding the server.
    await new Promise((resolve) => setTimeout(resolve, 1000));
    forecast = await api("forecasts/" + forecast.id);
  }
  $("forecast").disabled = false;
  $("forecast-progress").value = 1;
  $("forecast-state").textContent = forecast.state === "done" ? "done" : "failed: " + forecast.error;
  if (forecast.state === "done") drawForecast(forecast);
}

function drawForecast(forecast) {
  $("forecast-result").hidden = false;
  const body = $("figures").tBodies[0];
  body.replaceChildren();
  for (const side of forecast.results) {
    const row = el("tr");
    row.append(el("th", side.label === "draft" ? "This draft" : "Now (" + side.label + ")"));
    row.append(el("td", side.goldPerMinute), el("td", side.firstSessionUnlocks), el("td", side.longestIdleSeconds + " s"), el("td", side.unlocks), el("td", side.failures));
    body.append(row);
  }
  drawCurve(forecast);
}

// The unlock curves: unlocks over hours since the first start, one line per seed, the draft's in one colour and
// the live version's in another.
function drawCurve(forecast) {
  const svg = $("curve");
  const ns = "http://www.w3.org/2000/svg";
  svg.replaceChildren();
  // In SVG units, these margins leave a plot from x 40 to 610 and from y 10 to 230.
  const w = 640, h = 280, left = 40, bottom = 50, top = 10, right = 30;
  const hours = forecast.days * 24;
  // Starting at 1 keeps y from dividing by zero when no run has an unlock.
  let most = 1;
  for (const side of forecast.results) for (const run of side.runs) most = Math.max(most, run.unlocks.length);
  // Over 2 days, hour 12 lands at 40 + 570 * 12 / 48 = 182.5; times past the end are held at the
  // right edge.
  const x = (t) => left + (w - left - right) * Math.min(t, hours) / hours;
  // SVG counts y downwards, so 0 unlocks sits at 230 and the highest count at 10.
  const y = (n) => h - bottom - (h - bottom - top) * n / most;
  // SVG elements need the namespace; made with plain createElement they would not be drawn.
  const line = (x1, y1, x2, y2, cls) => { const l = document.createElementNS(ns, "line"); l.setAttribute("x1", x1); l.setAttribute("y1", y1); l.setAttribute("x2", x2); l.setAttribute("y2", y2); l.setAttribute("class", cls); svg.append(l); };
  const label = (text, tx, ty, anchor) => { const t = document.createElementNS(ns, "text"); t.textContent = text; t.setAttribute("x", tx); t.setAttribute("y", ty); t.setAttribute("text-anchor", anchor || "middle"); t.setAttribute("class", "axis-label"); svg.append(t); };
  line(left, h - bottom, w - right, h - bottom, "axis");
  line(left, top, left, h - bottom, "axis");
  for (let d = 0; d <= forecast.days; d++) label("day " + d, x(d * 24), h - bottom + 16);
  label(String(most), left - 6, y(most) + 4, "end");
  label("0", left - 6, y(0) + 4, "end");
  forecast.results.forEach((side, s) => {
    for (const run of side.runs) {
      let points = left + "," + y(0);
      // Each unlock adds two points, one at the old count and one at the new, which makes a step.
      // The unlocks must come in time order, or the line would run backwards.
      run.unlocks.forEach((u, i) => { points += " " + x(u.hours) + "," + y(i) + " " + x(u.hours) + "," + y(i + 1); });
      // Carries the last count flat to the end of the period.
      points += " " + x(hours) + "," + y(run.unlocks.length);
      const path = document.createElementNS(ns, "polyline");
      path.setAttribute("points", points);
      // Goes by position, as the legend does, so the draft must be the first result; the table of
      // figures goes by label instead.
      path.setAttribute("class", s === 0 ? "curve-draft" : "curve-live");
      svg.append(path);
    }
  });
  const legend = forecast.results.map((side, s) => (s === 0 ? "blue: this draft" : "orange, dashed: " + side.label)).join("; ");
  label(legend, left, h - 8, "start");
}

// ---- texts ----

let texts = null;

/**
 * Keeps the answer in texts, so changing the language or the filter redraws without another
 * request.
 */
async function textsPage() {
  texts = await api("texts");
  const select = $("language");
  select.replaceChildren();
  for (const language of texts.languages) {
    const missing = texts.missing[language].length;
    select.append(el("option", language + (missing ? " (" + missing + " missing)" : ""), { value: language }));
  }
  // Starts on German when it is there, otherwise on the first language the server lists.
  select.value = texts.languages.includes("de") ? "de" : texts.languages[0];
  select.addEventListener("change", drawTexts);
  $("only-missing").addEventListener("change", drawTexts);
  drawTexts();
}

function drawTexts() {
  const language = $("language").value;
  $("language-head").textContent = language;
  const onlyMissing = $("only-missing").checked;
  const body = $("texts").tBodies[0];
  body.replaceChildren();
  const mine = texts.texts[language] || {};
  const english = texts.texts.en || {};
  for (const key of texts.keys) {
    // Tests for the key, not the text, so an entry with an empty text is not missing.
    const missing = !(key in mine);
    if (onlyMissing && !missing) continue;
    const row = el("tr", null, { "data-key": key });
    if (missing) row.className = "missing";
    row.append(el("td", key), el("td", english[key] || ""));
    const cell = el("td");
    const input = el("input", null, { "aria-label": language + " text of " + key, placeholder: missing ? "missing" : "" });
    input.value = mine[key] || "";
    input.addEventListener("change", () => act(async () => {
      // The answer replaces the whole table, and the redraw works from it; with the filter on, a
      // text just filled in drops out of view.
      texts = await api("texts", { language: language, key: key, text: input.value });
      drawTexts();
    }, "Saved " + language + " " + key));
    cell.append(input);
    if (missing) cell.append(el("span", "missing", { class: "tag" }));
    row.append(cell);
    body.append(row);
  }
}

// ---- history ----

async function historyPage() {
  const entries = await api("history");
  const body = $("history").tBodies[0];
  body.replaceChildren();
  for (const h of entries) {
    const row = el("tr");
    row.append(el("td", when(h.at)), el("td", h.action), el("td", h.version || ""), el("td", h.detail));
    body.append(row);
  }
}

// Shows a failure while the page loads, including one from the page functions, since start awaits
// them.
start().catch((e) => say(e.message));
