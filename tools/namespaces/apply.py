#!/usr/bin/env python3
"""Gives each of the game's folders its own namespace and every file the usings it needs.

Reads map.txt beside it (folder -> namespace) and, on the repository it is run in:
  1. rewrites the `namespace` line of each game file whose folder the map names,
  2. rewrites the references to a type whose namespace changed (`Vornish.Game.Weapons.Weapons`,
     `Weapons.TemplateFlag`, `using Vornish.Game.Framework;`, namespace names in strings),
  3. replaces the global usings of src/Vornish.Game/GameNamespaces.props (and the props itself)
     by the same usings in each file of the projects that imported it,
  4. builds, and removes every using the compiler finds unnecessary (IDE0005),
  5. sorts each using block it changed (System first, then the others; static usings, then
     aliases, last), and builds again.
It can be run again at any time: what already follows the map is left as it is. It prints what it
could not fix (a build error, a folder whose files declare a namespace the map does not give) and
exits 1 then.

    python3 tools/namespaces/apply.py [--no-build]
"""
from __future__ import annotations

import os
import re
import subprocess
import sys
import tempfile
import time
from collections import defaultdict

ROOT = os.path.abspath(os.path.join(os.path.dirname(__file__), "..", ".."))
GAME = os.path.join(ROOT, "src", "Vornish.Game")
PROPS = os.path.join(GAME, "GameNamespaces.props")
ROOTS = ["src", "tests", "bench", "tools"]

NAMESPACE_LINE = re.compile(r"^namespace\s+([\w.]+)\s*;", re.M)
USING_LINE = re.compile(r"^using\s+(?:(static)\s+)?(?:(\w+)\s*=\s*)?([\w.<>, ]+?)\s*;\s*$")
TYPE_DECL = re.compile(
    r"^(?:(?:public|internal|private|protected|static|sealed|abstract|partial|readonly|file|ref|unsafe|new)\s+)*"
    r"(?:class|struct|interface|enum|record(?:\s+(?:class|struct))?|delegate\s+[\w<>\[\],.? ]+?)\s+(\w+)",
    re.M)
CHAIN = re.compile(r"(?<![\w.@])((?:global::)?[A-Za-z_]\w*(?:\.[A-Za-z_]\w*)+)")

log_lines: list[str] = []
problems: list[str] = []


def say(text: str) -> None:
    print(text, flush=True)
    log_lines.append(text)


def rel(path: str) -> str:
    return os.path.relpath(path, ROOT).replace(os.sep, "/")


def cs_files() -> list[str]:
    found = []
    for top in ROOTS:
        for d, dirs, files in os.walk(os.path.join(ROOT, top)):
            dirs[:] = [x for x in dirs if x not in ("bin", "obj", ".git")]
            found += [os.path.join(d, f) for f in files if f.endswith(".cs")]
    return sorted(found)


def read(path: str) -> str:
    with open(path, encoding="utf-8-sig", newline="") as f:
        return f.read()


def write(path: str, text: str) -> None:
    with open(path, "rb") as f:
        bom = f.read(3) == b"\xef\xbb\xbf"
    with open(path, "w", encoding="utf-8-sig" if bom else "utf-8", newline="") as f:
        f.write(text)


def read_map() -> list[tuple[str, str]]:
    entries = []
    with open(os.path.join(os.path.dirname(__file__), "map.txt"), encoding="utf-8") as f:
        for line in f:
            line = line.split("#", 1)[0].strip()
            if line:
                folder, ns = line.split()
                entries.append((folder, ns))
    return entries


def target(folder: str, entries: list[tuple[str, str]]) -> str | None:
    for f, ns in entries:
        if f == folder:
            return ns
    for f, ns in entries:
        if f.endswith("/*") and folder.startswith(f[:-1]) and "/" not in folder[len(f) - 1:]:
            name = folder[len(f) - 1:]
            return ns.replace("*", name[:1].upper() + name[1:])
    return None


def prefixes(names) -> set[str]:
    out = set()
    for n in names:
        parts = n.split(".")
        out.update(".".join(parts[:i]) for i in range(1, len(parts) + 1))
    return out


def enclosing(ns: str) -> list[str]:
    """The namespace and those round it, the innermost first, the global one ("") last."""
    parts = ns.split(".") if ns else []
    return [".".join(parts[:i]) for i in range(len(parts), 0, -1)] + [""]


def join(a: str, b: str) -> str:
    return f"{a}.{b}" if a else b


def resolve(ref: str, inside: str, universe: set[str]) -> str | None:
    """The namespace a dotted name written inside a namespace binds to (its first part decides)."""
    if ref.startswith("global::"):
        return ref[8:] if ref[8:] in universe else None
    first = ref.split(".")[0]
    for e in enclosing(inside):
        if join(e, first) in universe:
            whole = join(e, ref)
            return whole if whole in universe else None
    return None


def main() -> int:
    started = time.monotonic()
    build = "--no-build" not in sys.argv
    entries = read_map()
    exceptions = set()
    with open(os.path.join(ROOT, "tools", "Vornish.Architecture", "namespaces.txt"), encoding="utf-8") as f:
        exceptions = {l.split("#", 1)[0].strip() for l in f} - {""}

    files = cs_files()
    texts = {p: read(p) for p in files}
    original = dict(texts)
    own_ns = {p: (m.group(1) if (m := NAMESPACE_LINE.search(t)) else "") for p, t in texts.items()}
    old_universe = prefixes(own_ns.values())

    # the game's files: where each one's namespace goes, and where each top-level type goes
    new_of_file: dict[str, str] = {}
    type_to: dict[tuple[str, str], str] = {}
    split: dict[str, list[str]] = defaultdict(list)
    for p in files:
        if not p.startswith(GAME + os.sep):
            continue
        ns = own_ns[p]
        folder = rel(os.path.dirname(p))[len("src/Vornish.Game/"):] or "."
        new = ns
        if ns in exceptions or not (ns == "Vornish.Game" or ns.startswith("Vornish.Game.")):
            pass
        elif (t := target(folder, entries)) is not None:
            new = t
        else:
            problems.append(f"{rel(p)}: folder {folder} is not in tools/namespaces/map.txt (namespace {ns} left as it is)")
        new_of_file[p] = new
        if new not in split[ns]:
            split[ns].append(new)
        for m in TYPE_DECL.finditer(texts[p]):
            key = (ns, m.group(1))
            if type_to.setdefault(key, new) != new:
                problems.append(f"{rel(p)}: {m.group(1)} is declared in folders that get different namespaces")
    renamed = {o: n for o, n in split.items() if n != [o]}
    # a new namespace named as a type that the namespace round it held (a folder named for its main
    # class) would hide that type from the code there: such a folder needs a line of its own in the map
    declared = defaultdict(set)
    for (old, name), new in type_to.items():
        declared[old].add(name)
    clashes = sorted({(rel(os.path.dirname(p)), ns) for p, ns in new_of_file.items()
                      if ns != own_ns[p] and "." in ns and ns.rsplit(".", 1)[1] in declared[ns.rsplit(".", 1)[0]]})
    if clashes:
        for folder, ns in clashes:
            say(f"could not fix: {folder} would be namespace {ns}, which is also the name of a type there or in the "
                "namespace round it (and would hide it); give the folder a line of its own in tools/namespaces/map.txt")
        say("nothing was changed")
        return 1
    new_universe = prefixes([new_of_file.get(p, own_ns[p]) for p in files])
    for o, n in sorted(renamed.items()):
        say(f"namespace {o} -> {', '.join(n)}")

    # the projects that imported the global usings, and those usings in the new names
    importers = []
    global_usings: list[str] = []
    aliases: dict[str, str] = {}
    if os.path.exists(PROPS):
        props = read(PROPS)
        for m in re.finditer(r'<Using Include="([\w.]+)"\s*(?:Alias="(\w+)")?\s*/>', props):
            if m.group(2):
                # an alias of a type: its namespace instead, as the files that name the type import it
                # (where that makes a name ambiguous, the alias again: see the first build)
                global_usings.append(f"using {m.group(1).rsplit('.', 1)[0]};")
                aliases[f"using {m.group(1).rsplit('.', 1)[0]};"] = f"using {m.group(2)} = {m.group(1)};"
            else:
                global_usings += [f"using {n};" for n in split.get(m.group(1), [m.group(1)])]
        for d, dirs, fs in os.walk(ROOT):
            dirs[:] = [x for x in dirs if x not in ("bin", "obj", ".git")]
            for f in fs:
                if f.endswith(".csproj") and "GameNamespaces.props" in read(os.path.join(d, f)):
                    importers.append(os.path.join(d, f))

    changed_usings: set[str] = set()
    added: dict[str, list[str]] = {}
    changed: set[str] = set()
    for p in files:
        text = texts[p]
        old_ns = own_ns[p]
        new_ns = new_of_file.get(p, old_ns)
        lines = text.split("\n")
        add: list[str] = []
        in_block = True
        for i, line in enumerate(lines):
            stripped = line.rstrip("\r")
            eol = line[len(stripped):]
            m = NAMESPACE_LINE.match(stripped)
            if m:
                in_block = False
                if m.group(1) != new_ns:
                    lines[i] = f"namespace {new_ns};{eol}"
                continue
            u = USING_LINE.match(stripped)
            if u and in_block and not u.group(1) and not u.group(2) and u.group(3) in renamed:
                news = [n for n in renamed[u.group(3)] if n != new_ns]
                lines[i] = f"using {news[0]};{eol}" if news else None
                add += [f"using {n};" for n in news[1:]]
                changed_usings.add(p)
                continue
            if stripped.startswith("namespace ") or (u and not u.group(3)):
                continue

            def fix(cm: re.Match) -> str:
                chain = cm.group(1)
                parts = chain.split(".")
                for k in range(len(parts) - 1, 0, -1):
                    ref = ".".join(parts[:k])
                    ns = resolve(ref, old_ns, old_universe)
                    if ns is None or ns not in renamed:
                        continue
                    to = type_to.get((ns, parts[k]))
                    if to is None or to == ns:
                        return chain
                    rest = ".".join(parts[k:])
                    if ref.startswith(("global::", "Vornish.")):
                        head = ("global::" if ref.startswith("global::") else "") + to
                    else:
                        short = to[len("Vornish.Game."):] if to.startswith("Vornish.Game.") else to
                        head = short if resolve(short, new_ns, new_universe) == to else to
                    return f"{head}.{rest}"
                return chain

            lines[i] = CHAIN.sub(fix, line)
        lines = [l for l in lines if l is not None]
        text2 = "\n".join(lines)

        # namespace names in strings (the warm-up's order): a split one stands for all its parts
        def fix_literal(sm: re.Match) -> str:
            news = renamed.get(sm.group(1))
            return ", ".join(f'"{n}"' for n in news) if news else sm.group(0)
        text2 = wrap_grown_lists(text2.split("\n"), [re.sub(r'"(Vornish\.Game\.[\w.]+)"', fix_literal, l) for l in text2.split("\n")])

        # what a file saw without naming it: the globals, and the rest of the namespace it was in
        if any(p.startswith(os.path.dirname(c) + os.sep) for c in importers):
            add += global_usings
        if old_ns in renamed:
            add += [f"using {n};" for n in renamed[old_ns] if n != new_ns and not new_ns.startswith(n + ".")]
        if add:
            text2, did = add_usings(text2, add, new_ns)
            if did:
                changed_usings.add(p)
                added[p] = [a for a in did if a in aliases]
        if text2 != text:
            write(p, text2)
            texts[p] = text2
            changed.add(p)

    if os.path.exists(PROPS):
        os.remove(PROPS)
        say(f"removed {rel(PROPS)}")
    for c in importers:
        t = read(c)
        t2 = re.sub(r'[ \t]*<Import Project="[^"]*GameNamespaces\.props"\s*/>\r?\n', "", t)
        if t2 != t:
            write(c, t2)
            say(f"{rel(c)}: its import of GameNamespaces.props removed")
    say(f"{len(changed)} files rewritten, {len(changed_usings)} of them in their usings")

    if build:
        errors = dotnet_build()
        ambiguous = {os.path.abspath(m.group(1)) for e in errors if (m := re.match(r"(.+?\.cs)\(\d+,\d+\): error CS0104", e))}
        for p in sorted(ambiguous):
            if added.get(p):
                t = read(p)
                for a in added[p]:
                    t = re.sub(rf"^{re.escape(a)}", aliases[a], t, flags=re.M)
                write(p, t)
                say(f"{rel(p)}: an imported namespace made a name ambiguous; the alias instead")
        if ambiguous:
            errors = dotnet_build()
        if errors:
            problems.extend(errors)
        else:
            # the compiler's verdict on every using of the files this run touched, and of the importers
            scope = [os.path.dirname(c) for c in importers] + [GAME]
            unneeded = unnecessary_usings()
            pruned = 0
            for path, rows in unneeded.items():
                if path not in changed and not any(path.startswith(s + os.sep) for s in scope):
                    continue
                t = read(path)
                ls = t.split("\n")
                keep = [l for n, l in enumerate(ls, 1) if not (n in rows and USING_LINE.match(l.rstrip("\r")))]
                if len(keep) != len(ls):
                    write(path, "\n".join(keep))
                    changed_usings.add(path)
                    pruned += 1
            say(f"unnecessary usings removed in {pruned} files")
            for p in sorted(changed_usings):
                t = read(p)
                t2 = sort_usings(t)
                if t2 != t:
                    write(p, t2)
            errors = dotnet_build()
            problems.extend(errors)
    final = sum(1 for p in files if os.path.exists(p) and using_lines(read(p)) != using_lines(original[p]))
    say(f"using blocks changed in {final} files (against the start of this run)")
    for p in problems:
        say(f"could not fix: {p}")
    say(f"took {time.monotonic() - started:.0f} s")
    return 1 if problems else 0


LITERALS = re.compile(r'(\s*)((?:"[^"]*",\s*)*"[^"]*",?)(\r?)')


def wrap_grown_lists(before: list[str], after: list[str], width: int = 120) -> str:
    """A list of string literals (lines of literals only) that a change made wider than the width
    is wrapped again at commas, as such lists are; every other line is left as it is."""
    out, i = [], 0
    while i < len(after):
        j = i
        while j < len(after) and LITERALS.fullmatch(after[j]):
            j += 1
        group = after[i:j]
        if j > i and group != before[i:j] and max(len(l) for l in group) > width:
            m = LITERALS.fullmatch(group[0])
            indent, eol = m.group(1), m.group(3)
            items = [x for l in group for x in re.findall(r'"[^"]*",?', l)]
            cur = indent
            for item in items:
                if cur.strip() and len(cur) + 1 + len(item) > width:
                    out.append(cur.rstrip() + eol)
                    cur = indent
                cur += ("" if not cur.strip() else " ") + item
            out.append(cur + eol)
            i = j
        elif j > i:
            out += group
            i = j
        else:
            out.append(after[i])
            i += 1
    return "\n".join(out)


def using_block(lines: list[str]) -> tuple[int, int]:
    """The first and past-the-last line of the file's using block (at the top, before the namespace)."""
    start = end = None
    for i, l in enumerate(lines):
        s = l.strip()
        if USING_LINE.match(s):
            if start is None:
                start = i
            end = i + 1
        elif s == "" or s.startswith("//") or s.startswith("#"):
            if start is None:
                continue
            if s == "":
                # a blank line ends the block unless more usings follow right after
                j = i + 1
                while j < len(lines) and lines[j].strip() == "":
                    j += 1
                if j < len(lines) and USING_LINE.match(lines[j].strip()):
                    continue
            break
        else:
            break
    return (start, end) if start is not None else (-1, -1)


def add_usings(text: str, add: list[str], own: str) -> tuple[str, list[str]]:
    lines = text.split("\n")
    eol = "\r" if lines and lines[0].endswith("\r") else ""
    start, end = using_block(lines)
    have = {l.strip() for l in lines[max(start, 0):max(end, 0)]}
    new = []
    for a in add:
        ns = USING_LINE.match(a).group(3)
        if a not in have and a not in new and ns != own:
            new.append(a)
    if not new:
        return text, []
    if start < 0:
        # no block yet: before the first line that is not a comment
        at = 0
        while at < len(lines) and lines[at].strip().startswith("//"):
            at += 1
        lines[at:at] = [a + eol for a in new] + [eol]
    else:
        lines[end:end] = [a + eol for a in new]
    return "\n".join(lines), new


def using_lines(text: str) -> list[str]:
    return [l.strip() for l in text.split("\n") if USING_LINE.match(l.strip())]


def sort_key(line: str):
    m = USING_LINE.match(line.strip())
    static, alias, name = m.group(1), m.group(2), m.group(3)
    group = 2 if alias else 1 if static else 0
    system = name == "System" or name.startswith("System.")
    return (group, 0 if system else 1, (alias or name).lower(), alias or name)


def sort_usings(text: str) -> str:
    lines = text.split("\n")
    start, end = using_block(lines)
    if start < 0:
        return text
    block = [l for l in lines[start:end] if l.strip()]
    if any(not USING_LINE.match(l.strip()) for l in block):
        return text  # comments or #if among the usings: left as they are
    seen, out = set(), []
    for l in sorted(block, key=sort_key):
        if l.strip() not in seen:
            seen.add(l.strip())
            out.append(l)
    lines[start:end] = out
    return "\n".join(lines)


def dotnet_build(extra: list[str] | None = None) -> list[str]:
    cmd = ["dotnet", "build", os.path.join(ROOT, "Vornish.slnx"), "-nologo", "-v", "minimal"] + (extra or [])
    say("building: " + " ".join(cmd[2:]))
    r = subprocess.run(cmd, cwd=ROOT, capture_output=True, text=True)
    out = r.stdout + r.stderr
    errors = sorted({l.strip() for l in out.splitlines() if ": error " in l})
    if r.returncode != 0 and not errors:
        errors = [f"the build failed (exit {r.returncode}):\n{out[-3000:]}"]
    return errors


def unnecessary_usings() -> dict[str, set[int]]:
    """Every using the compiler calls unnecessary (IDE0005), file -> line numbers. The rule needs the
    documentation comments parsed (a using a <see cref> needs counts), and is a warning only here."""
    config = os.path.join(ROOT, ".editorconfig")
    before = read(config) if os.path.exists(config) else None
    with open(config, "a", encoding="utf-8") as f:
        f.write("\n[*.cs]\ndotnet_diagnostic.IDE0005.severity = warning\n")
    try:
        cmd = ["dotnet", "build", os.path.join(ROOT, "Vornish.slnx"), "-nologo", "-v", "minimal", "--no-incremental",
               "-p:GenerateDocumentationFile=true", "-p:TreatWarningsAsErrors=false", "-p:EnforceCodeStyleInBuild=true",
               "-p:ErrorEndLocation=true",
               "-p:NoWarn=CS1591%3BCS1573%3BCS1572%3BCS1574%3BCS1570%3BCS1571%3BCS1584%3BCS1580%3BCS1587%3BCS1658%3BCS1734%3BCS1735%3BCS1723%3BCS1711%3BCS1712"]
        say("finding unnecessary usings: " + " ".join(cmd[2:]))
        r = subprocess.run(cmd, cwd=ROOT, capture_output=True, text=True)
    finally:
        if before is None:
            os.remove(config)
        else:
            write(config, before)
    found: dict[str, set[int]] = defaultdict(set)
    # one warning for each run of unnecessary usings, from its first line to its last
    for m in re.finditer(r"^\s*(.+?\.cs)\((\d+),\d+(?:,(\d+),\d+)?\): warning IDE0005", r.stdout + r.stderr, re.M):
        found[os.path.abspath(m.group(1))].update(range(int(m.group(2)), int(m.group(3) or m.group(2)) + 1))
    if r.returncode != 0:
        problems.append("the build that finds unnecessary usings failed:\n" + "\n".join(
            l for l in (r.stdout + r.stderr).splitlines() if ": error " in l)[:3000])
    return found


if __name__ == "__main__":
    sys.exit(main())
