#!/usr/bin/env bash
# Publishes the game as a self-contained folder per runtime: no .NET needed where it runs.
#   tools/publish.sh                      this machine's Linux (linux-x64 or linux-arm64)
#   tools/publish.sh linux-x64 linux-arm64   the runtimes named
# Each folder lands in artifacts/publish/RID/ with the icon's PNGs and the desktop entry in Install/.
set -euo pipefail
root="$(cd "$(dirname "$0")/.." && pwd)"

host_rid() {
    case "$(uname -m)" in
        x86_64|amd64) echo linux-x64 ;;
        aarch64|arm64) echo linux-arm64 ;;
        *) echo "publish.sh: no published runtime for a $(uname -m) machine; name one (linux-x64, linux-arm64)" >&2; exit 2 ;;
    esac
}

if [ $# -eq 0 ]; then set -- "$(host_rid)"; fi
for rid in "$@"; do
    case "$rid" in
        linux-x64|linux-arm64) ;;
        # win-x64 publishes with every native library, but the game finds its font through
        # fontconfig and Linux folders only, so on Windows it would stop at the start.
        *) echo "publish.sh: '$rid' is not a runtime the game is published for (linux-x64, linux-arm64)" >&2; exit 2 ;;
    esac
done

# The PNGs are drawn on this machine, once, whatever runtimes are published.
dotnet build "$root/tools/IconExport/IconExport.csproj" -c Release --nologo -v quiet
icons="$(mktemp -d)"
trap 'rm -rf "$icons"' EXIT
dotnet "$root/tools/IconExport/bin/Release/net10.0/Ragbones.IconExport.dll" "$root/src/Desktop/Install/ragbones.svg" "$icons" >/dev/null

for rid in "$@"; do
    out="$root/artifacts/publish/$rid"
    rm -rf "$out"
    dotnet publish "$root/src/Desktop/Desktop.csproj" -c Release -r "$rid" --self-contained --nologo -v quiet -o "$out"
    cp "$icons"/*.png "$out/Install/"
    echo "$rid: $out ($(du -sh "$out" | cut -f1))"
done
