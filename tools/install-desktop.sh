#!/usr/bin/env bash
# Installs Verbora for the current user as a desktop app: a self-contained Release build (no .NET needed to run
# it), a menu entry and an icon the app draws itself. Nothing outside the user's home is touched.
#   tools/install-desktop.sh            build, install, add the menu entry (run it again to update)
#   tools/install-desktop.sh --remove   remove the program, the menu entry and the icon (the learner's data stays)
# Where: the program in ${VERBORA_INSTALL_DIR:-~/.local/lib/verbora}, a launcher ~/.local/bin/verbora, the entry
# and icon under ${XDG_DATA_HOME:-~/.local/share}/applications and icons/hicolor/256x256/apps.
set -euo pipefail

repo=$(cd "$(dirname "$0")/.." && pwd)
data_home=${XDG_DATA_HOME:-$HOME/.local/share}
install_dir=${VERBORA_INSTALL_DIR:-$HOME/.local/lib/verbora}
launcher=$HOME/.local/bin/verbora
entry=$data_home/applications/verbora.desktop
icon=$data_home/icons/hicolor/256x256/apps/verbora.png

refresh_menus() {
  command -v update-desktop-database >/dev/null && update-desktop-database -q "$data_home/applications" || true
  command -v gtk-update-icon-cache >/dev/null && gtk-update-icon-cache -q -t "$data_home/icons/hicolor" 2>/dev/null || true
}

case "${1:-}" in
  --remove)
    rm -rf "$install_dir"
    rm -f "$entry" "$icon"
    [ -L "$launcher" ] && rm -f "$launcher"
    refresh_menus
    echo "Verbora removed. The learner's data (${VERBORA_DATA_DIR:-$data_home/verbora}) was left in place; delete it by hand if it should go too."
    exit 0 ;;
  "") ;;
  *) echo "usage: $0 [--remove]" >&2; exit 2 ;;
esac

case "$(uname -m)" in
  x86_64) rid=linux-x64 ;;
  aarch64|arm64) rid=linux-arm64 ;;
  *) echo "No .NET runtime identifier for $(uname -m)." >&2; exit 1 ;;
esac

staging=$(mktemp -d)
trap 'rm -rf "$staging"' EXIT
dotnet publish "$repo/src/Verbora.App" -c Release -r "$rid" --self-contained true -p:DebugType=none -o "$staging/verbora" --nologo -v quiet

# Replace the old copy only once the new build is complete.
mkdir -p "$(dirname "$install_dir")"
rm -rf "$install_dir"
mv "$staging/verbora" "$install_dir"

mkdir -p "$(dirname "$icon")" "$(dirname "$entry")" "$(dirname "$launcher")"
"$install_dir/Verbora" --write-icon "$icon"
ln -sfn "$install_dir/Verbora" "$launcher"

cat > "$entry" <<DESKTOP
[Desktop Entry]
Type=Application
Version=1.0
Name=Verbora
Name[fa]=وربورا
GenericName=English for Persian speakers
GenericName[fa]=آموزش انگلیسی
Comment=Learn English with video lessons and practice
Comment[fa]=یادگیری انگلیسی با درس‌های ویدیویی و تمرین
Exec="$install_dir/Verbora"
Icon=$icon
Terminal=false
Categories=Education;Languages;
Keywords=English;Persian;Farsi;learn;
StartupWMClass=Verbora
DESKTOP
chmod 644 "$entry"
refresh_menus
echo "Verbora installed in $install_dir; find it in the applications menu or run 'verbora'. Remove it with $0 --remove."
